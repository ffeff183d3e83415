using Fathom.Game.Foundation;
using Fathom.Game.Services.Sdk;

namespace Fathom.Game.Services;

/// <summary>
/// Starts the consent tool at start-up and waits until it has loaded or failed; either way start-up goes on.
/// Later it asks the question again whenever the player opens Privacy Choices.
/// </summary>
public sealed class CMPService : Component
{
    public static CMPService? Instance { get; internal set; }

    [RequireReference] public ICmpSdk? _cmpSdk;

    private TaskCompletionSource<bool>? cmpLoadedTCS;

    private static TolviDebugService? _tolviDebug => ServiceAllocator.For(ConfigType.Services);

    protected override void Awake() => Instance = this;

    protected override void OnEnable() => EventService.UI.OnShowConsent.Subscribe(ShowConsent);

    /// <summary>The Privacy Choices button: the player may change the answer at any time.</summary>
    public void ShowConsent(Component sender)
    {
        _tolviDebug?.Event("ShowConsent", sender, this);
        _cmpSdk?.ShowConsentDialog();
    }

    /// <summary>Completes when the tool has reported either outcome; no time limit.</summary>
    public async Task Initialize()
    {
        var sdk = _cmpSdk ?? throw new InvalidOperationException("CMPService has no consent SDK set.");
        cmpLoadedTCS = new TaskCompletionSource<bool>();
        sdk.SetLogLevel(CmpLogLevel.Debug);
        sdk.OnCmpLoaded += OnCMPLoaded;
        sdk.OnCmpError += OnCMPError;
        sdk.Start(BuildSettings.Current.ConsentPropertyCode, askAdvertisingIdPermission: false);
        await cmpLoadedTCS.Task;
        sdk.OnCmpLoaded -= OnCMPLoaded;
        sdk.OnCmpError -= OnCMPError;
    }

    public void OnCMPLoaded(CmpPingResult pingResult)
    {
        _tolviDebug?.Log("CMP Loaded!", this);
        cmpLoadedTCS?.TrySetResult(true);
    }

    public void OnCMPError(string error)
    {
        _tolviDebug?.LogError("CMP Failed to Load: " + error, this);
        cmpLoadedTCS?.TrySetResult(false);
    }
}
