using Fathom.Game.Services.Sdk;

namespace Fathom.Game.Tests.Data.Support;

/// <summary>Keeps every event the game sends to attribution.</summary>
internal sealed class RecordingTenjinSdk : ITenjinSdk
{
    public List<(string Name, string Value)> Events { get; } = new();

    public void SendEvent(string eventName, string eventValue) => Events.Add((eventName, eventValue));
}
