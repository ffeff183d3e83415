/*
 * Records consent SDK calls and event subscription changes as text in one ordered list, so a test
 * can check their sequence, and lets the test raise the SDK's two events by hand.
 */
using Fathom.Game.Services.Sdk;

namespace Fathom.Game.Tests.Services.Support;

internal sealed class FakeCmpSdk : ICmpSdk
{
    public readonly List<string> Calls = new();
    private Action<CmpPingResult>? _loaded;
    private Action<string>? _error;

    /// <summary>
    /// Sums the handlers on both events; an event without handlers is a null delegate and counts as
    /// 0. Two loaded handlers and one error handler give 3.
    /// </summary>
    public int Subscribers => (_loaded?.GetInvocationList().Length ?? 0) + (_error?.GetInvocationList().Length ?? 0);

    public event Action<CmpPingResult>? OnCmpLoaded
    {
        add { Calls.Add("SubscribeLoaded"); _loaded += value; }
        remove { Calls.Add("UnsubscribeLoaded"); _loaded -= value; }
    }

    public event Action<string>? OnCmpError
    {
        add { Calls.Add("SubscribeError"); _error += value; }
        remove { Calls.Add("UnsubscribeError"); _error -= value; }
    }

    public void ReportLoaded() => _loaded?.Invoke(new CmpPingResult(true, true, null));
    public void ReportError(string error) => _error?.Invoke(error);

    public void SetLogLevel(CmpLogLevel level) => Calls.Add("SetLogLevel:" + level);
    public void Start(string propertyCode, bool askAdvertisingIdPermission) => Calls.Add($"Start:{propertyCode}:{askAdvertisingIdPermission}");
    public void ShowConsentDialog() => Calls.Add("ShowConsentDialog");
}
