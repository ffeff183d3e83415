namespace Fathom.Game.Services.Sdk;

public enum CmpLogLevel { None, Errors, Debug }

/// <summary>What the consent tool reports once loaded; the game does not read it.</summary>
public sealed record CmpPingResult(bool CmpLoaded, bool GdprApplies, string? ConsentChoice);

/// <summary>The consent management SDK as the game calls it. Notifications arrive on the main thread.</summary>
public interface ICmpSdk
{
    void SetLogLevel(CmpLogLevel level);

    event Action<CmpPingResult>? OnCmpLoaded;

    event Action<string>? OnCmpError;

    /// <summary>Starts loading the consent tool and returns at once.</summary>
    void Start(string propertyCode, bool askAdvertisingIdPermission);

    /// <summary>Shows the consent question again; a new answer replaces the stored one.</summary>
    void ShowConsentDialog();
}
