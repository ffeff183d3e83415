using Fathom.Game.Foundation;
using Fathom.Game.Services.Sdk;

namespace Fathom.Game.Services;

/// <summary>Starts the advertising SDK at start-up and announces on the bus when it is ready.</summary>
public sealed class ApplovinService : Component
{
    public const string UserId = "USER_ID";

    public static ApplovinService? Instance { get; internal set; }

    public bool _showMediationDebugger;
    [RequireReference] public IApplovinSdk? _applovinSdk;

    private static TolviDebugService? _tolviDebug => ServiceAllocator.For(ConfigType.Services);

    protected override void Awake() => Instance = this;

    /// <summary>Completes once the SDK is ready and every handler of the ready event has run.</summary>
    public async Task Initialize()
    {
        var sdk = Sdk;
        sdk.SetUserId(UserId);
        sdk.InitializeSdk();
        await WaitForApplovinInitialization();
        if (_showMediationDebugger) sdk.ShowMediationDebugger();
        _tolviDebug?.Log("Applovin Initialized.", this);
        EventService.Ad.OnApplovinInitialized.Raise(this);
    }

    /// <summary>Registered right after the start call, before the frame loop runs again, so the notification is not missed.</summary>
    public Task<bool> WaitForApplovinInitialization()
    {
        var tcs = new TaskCompletionSource<bool>();
        Sdk.OnSdkInitializedEvent += _ => tcs.TrySetResult(true);
        return tcs.Task;
    }

    private IApplovinSdk Sdk => _applovinSdk ?? throw new InvalidOperationException("ApplovinService has no advertising SDK set.");
}
