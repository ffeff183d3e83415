namespace Fathom.Game.Services.Sdk;

/// <summary>
/// The attribution SDK's handle as the game calls it. Callbacks arrive on the main thread. A handle that only
/// records events (a test's) may leave out the rest: it then never connects and has no answer.
/// </summary>
public interface ITenjinSdk
{
    /// <summary>Queues a named event with a text value for delivery.</summary>
    void SendEvent(string eventName, string eventValue);

    /// <summary>Lets the SDK collect the revenue of each ad impression the mediation SDK reports.</summary>
    void SubscribeAppLovinImpressions() { }

    /// <summary>Reports an app start or a return from the background.</summary>
    void Connect() { }

    /// <summary>Answers later with the campaign's keys and values, or with none.</summary>
    void GetAttributionInfo(Action<Dictionary<string, string>?> callback) => callback(null);
}

/// <summary>Where the attribution SDK's handle comes from.</summary>
public interface ITenjinPlatform
{
    ITenjinSdk GetInstance(string apiKey);
}
