using System.Numerics;
using Fathom.Engine.UI;
using Fathom.Game.Data;
using Fathom.Game.Economy;
using Fathom.Game.Foundation;
using Fathom.Game.Gameplay;
using Fathom.Game.Presentation;
using Fathom.Game.Services.Sdk;
using Fathom.Game.Services.StandIns;
using Fathom.Game.Session;
using Fathom.Game;
using Fathom.Game.Progress;

namespace Fathom.DevTools.Autoplay;

/// <summary>
/// Writes down every run of a session from the game's events and saved records: depth, catches, hits, offers
/// shown (seen on screen) and taken (reward earned), upgrades bought and the saved currency. An entry gathers
/// everything since the previous one; it is complete once its run is back at the menu and the payout is saved.
/// </summary>
public sealed class RunRecorder : Component
{
    /// <summary>The offers the report counts, in report order.</summary>
    public static readonly RewardedType[] Offers =
        [RewardedType.NoEnemies, RewardedType.Revive, RewardedType.ExtraSpace, RewardedType.Triple, RewardedType.FreeGift];

    private static readonly ItemType[] Fish = [ItemType.Tier1, ItemType.Tier2, ItemType.Tier3, ItemType.Tier4, ItemType.Tier5];

    [RequireReference] public UIElementMediator? _elements;
    [RequireReference] public PlayerView? _hook;
    public AdPanel? _adPanel;

    private readonly List<RunReport> _completed = new();
    private readonly Dictionary<ItemType, int> _catches = new();
    private readonly Dictionary<RewardedType, int> _shown = new();
    private readonly Dictionary<RewardedType, int> _taken = new();
    private readonly Dictionary<RewardedType, bool> _onScreen = new();
    private readonly List<string> _upgrades = new();
    private readonly List<string> _recordsBeaten = new();
    private int _goalsClaimed;
    private bool _subscribed, _inRun, _inPlay, _backInMenu;
    private int _interstitials;
    private int _payout;
    private int _depth, _hits, _reach, _space, _before;
    private int? _knownReach, _knownSpace;
    private double _entryStart, _entryEnd, _play;
    private float _leastX = float.MaxValue, _greatestX = float.MinValue;
    private RunEnding _ending;

    public IReadOnlyList<RunReport> Completed => _completed;

    /// <summary>Raised once per run, when its entry is complete.</summary>
    public event Action<RunReport>? RunCompleted;

    public static RunRecorder Install(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        var recorder = new RunRecorder { _elements = session.Screens.Elements, _hook = session.Gameplay.Rig.PlayerView, _adPanel = session.AdNetwork.Panel };
        session.Scene.CreateObject("RunRecorder").AddComponent(recorder);
        return recorder;
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        _subscribed = true;
        EventService.Application.OnGameContentStart.Subscribe(_ => SyncLevels());
        EventService.Level.OnStart.Subscribe(HandleLevelStart);
        EventService.Level.OnEnd.Subscribe(_ => _inPlay = false);
        // The last of these in a run is how it ended: a revived hit or a bought extra space goes on to another.
        EventService.Player.OnHit.Subscribe(_ => _ending = RunEnding.Mine);
        EventService.Resource.OnSpaceLimitReached.Subscribe(_ => _ending = RunEnding.FullHook);
        EventService.Player.OnOutOfLevel.Subscribe(_ => _ending = RunEnding.Top);
        // Heard after the interstitial service, which shows its ad at once: the interstitial belongs to this run.
        EventService.Ad.OnTripleDismissed.Subscribe(_ =>
        {
            if (_adPanel is { IsShowing: true, Format: AdFormat.Interstitial }) _interstitials++;
        });
        EventService.Player.OnNewTrackedReach.Subscribe(HandleNewTrackedReach);
        EventService.Item.OnItemCollected.Subscribe(HandleItemCollected);
        EventService.Item.OnObstacleCollected.Subscribe(_ => _hits++);
        EventService.UI.OnBackToMenu.Subscribe(HandleBackToMenu);
        EventService.Resource.OnMenuResourceChanged.Subscribe(HandleMenuResourceChanged);
        EventService.Ad.OnNoEnemiesWatched.Subscribe(_ => Taken(RewardedType.NoEnemies));
        EventService.Ad.OnReviveWatched.Subscribe(_ => Taken(RewardedType.Revive));
        EventService.Ad.OnExtraSpaceWatched.Subscribe(_ => Taken(RewardedType.ExtraSpace));
        EventService.Ad.OnTripleWatched.Subscribe(_ => Taken(RewardedType.Triple));
        EventService.Ad.OnFreeGiftWatched.Subscribe(_ => Taken(RewardedType.FreeGift));
        if (ProgressKeeper.Instance is { } keeper)
        {
            keeper.RecordsBeaten += beaten => _recordsBeaten.AddRange(beaten);
            keeper.Claims.Claimed += _ => _goalsClaimed++;
        }
    }

    protected override void LateUpdate()
    {
        // The payout's save must have landed before the entry reads the saved total. Completing first leaves what
        // the menu shows on its return to the next entry.
        if (_backInMenu && !BufferService.IsBuffering && EngineClock.InFlight == 0) Complete();
        if (_inPlay) TrackPlay();
        foreach (var offer in Offers)
        {
            var now = IsOnScreen(offer);
            if (now && !_onScreen.GetValueOrDefault(offer)) _shown[offer] = _shown.GetValueOrDefault(offer) + 1;
            _onScreen[offer] = now;
        }
    }

    // Scaled frame time: an ad pauses the game, so the seconds of play leave ads out.
    private void TrackPlay()
    {
        _play += Time.DeltaTime;
        var x = (_hook ?? throw new InvalidOperationException($"{nameof(RunRecorder)} '{Name}': _hook is not set")).Transform.Position.X;
        _leastX = MathF.Min(_leastX, x);
        _greatestX = MathF.Max(_greatestX, x);
    }

    private void HandleBackToMenu(Component sender)
    {
        _backInMenu = _inRun;
        // The entry ends here, at a frame the game decides. When its save is seen to land depends on other
        // requests under way off the main thread, so that frame would let the seconds drift between sessions.
        _entryEnd = Time.UnscaledSecondsSinceStart;
        // The run's currency, triple included; the next level start resets it.
        _payout = ResourceService.Instance?.LevelCurrency.Value ?? 0;
    }

    private void HandleLevelStart(Component sender)
    {
        // A request still under way through the whole menu visit must not cost the last run its entry.
        if (_backInMenu) Complete();
        var stats = Database.UserData?.Stats;
        _inRun = _inPlay = true;
        _backInMenu = false;
        _reach = stats?.ReachLevel ?? 0;
        _space = stats?.SpaceLevel ?? 0;
        _before = stats?.TotalCurrency ?? 0;
        SyncLevels();
    }

    // Counted whenever they come: the run's first reach is reported inside the level start, before this
    // recorder (subscribed last) hears of the start itself.
    private void HandleNewTrackedReach(Component sender, int reach) => _depth = Math.Max(_depth, -reach);

    private void HandleItemCollected(Component sender, ItemType type, Vector2 position) =>
        _catches[type] = _catches.GetValueOrDefault(type) + 1;

    private void HandleMenuResourceChanged(Component sender)
    {
        if (Database.UserData?.Stats is not { } stats) return;
        if (_knownReach is { } reach && stats.ReachLevel > reach) _upgrades.Add(nameof(UpgradeType.Reach));
        if (_knownSpace is { } space && stats.SpaceLevel > space) _upgrades.Add(nameof(UpgradeType.Space));
        SyncLevels();
    }

    private void SyncLevels()
    {
        if (Database.UserData?.Stats is not { } stats) return;
        _knownReach = stats.ReachLevel;
        _knownSpace = stats.SpaceLevel;
    }

    private void Taken(RewardedType offer) => _taken[offer] = _taken.GetValueOrDefault(offer) + 1;

    private bool IsOnScreen(RewardedType offer)
    {
        var e = _elements ?? throw new InvalidOperationException($"{nameof(RunRecorder)} '{Name}': _elements is not set");
        return offer switch
        {
            RewardedType.NoEnemies => Shown(e.Canvas.NoEnemies?.SceneObject),
            RewardedType.Revive => Shown(e.Canvas.Revive?.SceneObject),
            RewardedType.ExtraSpace => Shown(e.Canvas.ExtraSpace?.SceneObject),
            RewardedType.Triple => Shown(e.End.BtnTriple),
            // The gift is on offer while the menu shows its button ready.
            RewardedType.FreeGift => Shown(e.Canvas.Menu?.SceneObject) && e.Menu.BtnWatchFreeGift?.GetComponent<Button>() is { Interactable: true },
            _ => false,
        };
    }

    private static bool Shown(SceneObject? obj) => obj is { ActiveInHierarchy: true };

    private void Complete()
    {
        var now = _entryEnd;
        var entry = new RunReport
        {
            Run = _completed.Count + 1,
            ReachLevel = _reach,
            SpaceLevel = _space,
            Depth = _depth,
            Catches = Fish.ToDictionary(t => t.ToString(), t => _catches.GetValueOrDefault(t)),
            ObstacleHits = _hits,
            Payout = _payout,
            UpgradesBought = _upgrades.ToArray(),
            OffersShown = Offers.ToDictionary(o => o.ToString(), o => _shown.GetValueOrDefault(o)),
            OffersTaken = Offers.ToDictionary(o => o.ToString(), o => _taken.GetValueOrDefault(o)),
            TotalCurrencyBefore = _before,
            TotalCurrencyAfter = Database.UserData?.Stats?.TotalCurrency ?? 0,
            GoalsClaimed = _goalsClaimed,
            RecordsBeaten = _recordsBeaten.ToArray(),
            Seconds = Math.Round(now - _entryStart, 2),
            PlaySeconds = Math.Round(_play, 2),
            LeastX = _leastX <= _greatestX ? MathF.Round(_leastX, 3) : 0f,
            GreatestX = _leastX <= _greatestX ? MathF.Round(_greatestX, 3) : 0f,
            Ending = _ending,
            Interstitials = _interstitials,
        };
        _inRun = _inPlay = _backInMenu = false;
        _depth = _hits = _interstitials = 0;
        _play = 0;
        _leastX = float.MaxValue;
        _greatestX = float.MinValue;
        _ending = RunEnding.Top;
        _catches.Clear();
        _upgrades.Clear();
        _recordsBeaten.Clear();
        _goalsClaimed = 0;
        _shown.Clear();
        _taken.Clear();
        _entryStart = now;
        _completed.Add(entry);
        RunCompleted?.Invoke(entry);
    }
}
