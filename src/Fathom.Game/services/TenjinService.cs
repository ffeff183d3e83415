using System.Globalization;
using System.Text;
using Fathom.Game.Data;
using Fathom.Game.Foundation;
using Fathom.Game.Services.Sdk;

namespace Fathom.Game.Services;

/// <summary>
/// Connects the game to the attribution service: app starts and returns, the campaign that brought the
/// player (asked every 3 s until one is stored), depth milestones and detected cheats as named events.
/// </summary>
public sealed partial class TenjinService : Component
{
    public static readonly TimeSpan AttributionPollInterval = TimeSpan.FromSeconds(3);
    private static readonly string[] CheatKeys = ["HighestReachEvent", "ReachLevel", "RvCount", "SpaceLevel", "TotalCurrency"];

    public static TenjinService? Instance { get; internal set; }

    /// <summary>The SDK handle; none until the service is started.</summary>
    public ITenjinSdk? _baseTenjin;

    /// <summary>Gives the handle for the build's API key.</summary>
    [RequireReference] public ITenjinPlatform? _tenjinPlatform;

    private CancellationTokenSource? _pollCancel;

    private static TolviDebugService? _tolviDebug => ServiceAllocator.For(ConfigType.Services);

    /// <summary>True while the attribution poll runs.</summary>
    public bool IsPolling { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy() => _pollCancel?.Cancel();

    /// <summary>Called once at start-up after the user data has loaded; not awaited.</summary>
    public void Initialize()
    {
        // A handle set directly (as tests do) stands when no platform is given.
        _baseTenjin = _tenjinPlatform?.GetInstance(BuildSettings.Current.AttributionApiKey) ?? _baseTenjin;
        if (_baseTenjin is null)
        {
            _tolviDebug?.LogError("Attribution cannot start: no attribution SDK is set.", this);
            return;
        }
        _baseTenjin.SubscribeAppLovinImpressions();
        _baseTenjin.Connect();
        if (string.IsNullOrEmpty(Database.UserData?.Tenjin?.AdNetwork)) StartAttributionPoll();
    }

    /// <summary>A depth milestone reached; cheaters' events carry a prefix of their own.</summary>
    public void SendReachEvent(bool cheater, int eventValue)
    {
        var prefix = cheater ? "Cheater_" : "";
        var name = string.Format(CultureInfo.InvariantCulture, "{0}KWP_Player_Reached_{1}_Depth", prefix, eventValue);
        var sessions = Database.UserData?.Stats?.TotalSessions ?? 0;
        Send(name, sessions.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The name of a cheat event is this and the field's name.</summary>
    public const string CheatEventPrefix = "Cheated_";

    /// <summary>A progress field that differed from the cloud; only the in-memory value is sent.</summary>
    public void SendCheatEvent(string fieldKey, string oldValue, string newValue) => Send(CheatEventPrefix + fieldKey, newValue);

    /// <summary>Every event name once with placeholder values, for checking the attribution dashboard.</summary>
    public void SendAllEvents()
    {
        foreach (var key in CheatKeys) SendCheatEvent(key, "-1", "-1");
        foreach (var milestone in Database.GameSettings?.Events?.SortedReachEvents() ?? new List<int>())
        {
            SendReachEvent(false, milestone);
            SendReachEvent(true, milestone);
        }
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (!pause) _baseTenjin?.Connect();
    }

    private void StartAttributionPoll()
    {
        if (IsPolling) return;
        _pollCancel = new CancellationTokenSource();
        _ = AttributionPoll(_pollCancel.Token);
    }

    private async Task AttributionPoll(CancellationToken token)
    {
        IsPolling = true;
        try
        {
            while (true)
            {
                await EngineClock.Delay(AttributionPollInterval, token);
                if (!string.IsNullOrEmpty(Database.UserData?.Tenjin?.AdNetwork)) return;
                _baseTenjin?.GetAttributionInfo(OnAttributionInfo);
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            // The next launch asks again.
            _tolviDebug?.LogError("Attribution poll ended: " + e.Message, this);
        }
        finally
        {
            IsPolling = false;
        }
    }

    private void OnAttributionInfo(Dictionary<string, string>? info)
    {
        if (info is null) return;
        var text = new StringBuilder("Attribution Info:\n");
        foreach (var (key, value) in info) text.Append("Key: ").Append(key).Append(", Value: ").Append(value).Append('\n');
        _tolviDebug?.Log(text.ToString(), this);

        var data = Database.UserData;
        if (data is null) return;
        var tenjin = data.Tenjin ??= new UserData.TenjinData();
        if (info.TryGetValue("ad_network", out var adNetwork)) tenjin.AdNetwork = adNetwork;
        if (info.TryGetValue("advertising_id", out var advertisingId)) tenjin.AdvertisementId = advertisingId;
        if (info.TryGetValue("click_id", out var clickId)) tenjin.ClickId = clickId;
    }

    private void Send(string eventName, string eventValue)
    {
        if (_baseTenjin is null)
        {
            _tolviDebug?.LogWarning($"Attribution is not started; event {eventName} was not sent.", this);
            return;
        }
        _baseTenjin.SendEvent(eventName, eventValue);
    }
}
