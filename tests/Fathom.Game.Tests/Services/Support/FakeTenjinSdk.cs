/*
 * Plays both the attribution platform and the instance it hands out, so one object holds the whole
 * trace of a test: calls, sent events and the time of each attribution request.
 */
using Fathom.Game.Services.Sdk;

namespace Fathom.Game.Tests.Services.Support;

/// <summary>Records the attribution calls; answers attribution requests from a script, one answer per request.</summary>
internal sealed class FakeTenjinSdk : ITenjinSdk, ITenjinPlatform
{
    public readonly List<string> Calls = new();
    public readonly List<(string Name, string Value)> Events = new();
    public readonly List<float> RequestTimes = new();
    public readonly Queue<Dictionary<string, string>?> Answers = new();

    public ITenjinSdk GetInstance(string apiKey)
    {
        Calls.Add("GetInstance:" + apiKey);
        return this;
    }

    public void SendEvent(string eventName, string eventValue) => Events.Add((eventName, eventValue));
    public void SubscribeAppLovinImpressions() => Calls.Add("SubscribeImpressions");
    public void Connect() => Calls.Add("Connect");

    public void GetAttributionInfo(Action<Dictionary<string, string>?> callback)
    {
        RequestTimes.Add(Time.UnscaledTimeSinceStart);
        // The callback runs before this method returns. An exhausted queue answers null, the same
        // as a queued null, so a test need script only the answers that matter.
        callback(Answers.Count > 0 ? Answers.Dequeue() : null);
    }
}
