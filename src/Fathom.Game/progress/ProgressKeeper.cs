using System.Numerics;
using Fathom.Game.Data;
using Fathom.Game.Economy;
using Fathom.Game.Foundation;

namespace Fathom.Game.Progress;

/// <summary>
/// Keeps the fish log, the records and the goals from the game's own events. A run is written into the
/// current record's progress group when the level ends, before the payout copies that record, so the run's
/// log and records reach the cloud in the payout's own write. It is made before the economy, so that its handler
/// of a watched triple also runs before the triple's copy is made. Claims go through <see cref="GoalClaims"/>.
/// </summary>
public sealed class ProgressKeeper : Component
{
    public static ProgressKeeper? Instance { get; internal set; }

    [RequireReference] public GoalTable? _goalTable;

    private readonly RunTally _run = new();
    private int _hookDepth;
    private bool _inRun;
    private bool _firstRun;

    /// <summary>What the last finished run changed; the end screen shows it.</summary>
    public RunOutcome LastOutcome { get; private set; } = RunOutcome.None;

    /// <summary>Raised with the bests a run beat: at its end, and again if a watched triple beats the biggest payout.</summary>
    public event Action<IReadOnlyList<string>>? RecordsBeaten;

    public GoalTable Table => _goalTable ?? throw new InvalidOperationException($"{nameof(ProgressKeeper)} has no goal table");

    /// <summary>The current record's progress group, or null before the player's data is loaded.</summary>
    public static UserData.ProgressData? Current => Database.UserData?.Progress;

    /// <summary>Pays met goals; one per keeper so that a claim still saving blocks the next.</summary>
    public GoalClaims Claims => _claims ??= new GoalClaims(this);

    private GoalClaims? _claims;

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        EventService.Application.OnGameContentStart.Subscribe(_ => OfferGoals());
        EventService.UI.OnBackToMenu.Subscribe(_ => OfferGoals());
        EventService.Level.OnStart.Subscribe(HandleLevelStart);
        EventService.Player.OnNewTrackedReach.Subscribe(HandleNewTrackedReach);
        EventService.Resource.OnCollectedItemValueProccessed.Subscribe(HandleCatch);
        EventService.Item.OnObstacleCollected.Subscribe(_ => _run.Caught(ItemType.Tier0, _hookDepth));
        EventService.Level.OnEnd.Subscribe(HandleLevelEnd);
        EventService.Ad.OnTripleWatched.Subscribe(HandleTriple);
    }

    /// <summary>Tops the goals up to three in the current record; they are saved with its next write.</summary>
    public void OfferGoals()
    {
        var data = Database.UserData;
        if (data is null) return;
        data.Progress ??= new UserData.ProgressData();
        GoalRules.Fill(data.Progress, Table, data.Stats?.ReachLevel ?? 0);
    }

    private void HandleLevelStart(Component sender)
    {
        // The run's first depth comes with the level start, before or after this handler: keep it.
        var dive = _run.Dive;
        _run.Clear();
        _run.Reached(dive);
        _inRun = true;
        LastOutcome = RunOutcome.None;
    }

    private void HandleNewTrackedReach(Component sender, int reach)
    {
        _hookDepth = Math.Max(0, -reach);
        if (!_inRun) _run.Clear();
        _run.Reached(_hookDepth);
    }

    private void HandleCatch(Component sender, ItemType type, int value, Vector2 position) =>
        _run.Caught(type, Math.Max(0, (int)MathF.Floor(-position.Y)));

    private void HandleLevelEnd(Component sender)
    {
        if (!_inRun) return;
        _inRun = false;
        var data = Database.UserData;
        if (data is null) return;
        _run.Payout = ResourceService.Instance?.LevelCurrency.Value ?? 0;
        data.Progress ??= new UserData.ProgressData();
        var now = data.Application?.LastTimestamp ?? Timestamp.Zero;
        _firstRun = data.Progress.Records?.RunsPlayed is null or 0;
        LastOutcome = ProgressBook.Apply(data.Progress, _run, now);
        GoalRules.Fill(data.Progress, Table, data.Stats?.ReachLevel ?? 0);
        if (LastOutcome.BeatARecord) RecordsBeaten?.Invoke(LastOutcome.RecordsBeaten);
    }

    // Heard before the economy's own handler copies the record for the tripled payout, so that write carries it.
    private void HandleTriple(Component sender)
    {
        if (Database.UserData?.Progress is not { } progress) return;
        var tripled = Money.Times(3, ResourceService.Instance?.LevelCurrency.Value ?? 0);
        if (!ProgressBook.RaisePayout(progress, tripled) || _firstRun || LastOutcome.RecordsBeaten.Contains(RecordNames.BiggestPayout)) return;
        LastOutcome = LastOutcome with { RecordsBeaten = [.. LastOutcome.RecordsBeaten, RecordNames.BiggestPayout] };
        RecordsBeaten?.Invoke([RecordNames.BiggestPayout]);
    }
}
