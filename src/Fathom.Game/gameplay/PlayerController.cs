/*
 * Turns level, item, ad and UI events into calls on the hook's view and the bobber, and the view's
 * two callbacks into player events. Awake prepares the view, which throws if it is used before
 * that; OnEnable does the wiring. The level's start and end run as async sequences through Run,
 * while the other handlers act at once. Whether the hook is travelling is held by the view, and
 * handlers here only switch it.
 */
using System.Numerics;
using Fathom.Game.Configs;
using Fathom.Game.Data;
using Fathom.Game.Economy;
using Fathom.Game.Foundation;

namespace Fathom.Game.Gameplay;

/// <summary>
/// Runs the hook through a level: drops it at the start, shows the first-run tutorial, sets it
/// travelling, stops it on a hit, an offer or the top line, and reels it up at the end. Keeps the
/// bobber in step with the space left.
/// </summary>
public sealed class PlayerController : Component
{
    [RequireReference] public PlayerMovementConfig? _playerMovementConfig;
    [RequireReference] public PlayerView? _playerView;
    [RequireReference] public BobberView? _bobberView;

    private static TolviDebugService? _tolviDebug => ServiceAllocator.For(ConfigType.Controllers);

    private PlayerView View => _playerView ?? throw Missing(nameof(_playerView));
    private BobberView Bobber => _bobberView ?? throw Missing(nameof(_bobberView));

    protected override void Awake()
    {
        // Initialize also records where the hook stands now, and LevelEnd brings it back there, so
        // it must not have moved yet.
        View.Initialize(_playerMovementConfig ?? throw Missing(nameof(_playerMovementConfig)));
        Bobber._attachTarget = View.Transform;
    }

    protected override void OnEnable()
    {
        EventService.Level.OnStart.Subscribe(InitialPath);
        EventService.Level.OnEnd.Subscribe(EndPath);
        EventService.Resource.OnLevelResourceChanged.Subscribe(RefreshBobberSpace);
        EventService.Item.OnItemCollected.Subscribe(PulseBobber);
        EventService.Item.OnObstacleCollected.Subscribe(PlayerHit);
        EventService.Ad.OnReviveWatched.Subscribe(RevivePlayer);
        EventService.UI.OnShowExtraSpace.Subscribe(PauseTravel);
        EventService.Ad.OnExtraSpaceWatched.Subscribe(ResumeTravel);
        View.NewTrackedReach += HandleNewTrackedReach;
        View.OutOfLevel += PlayerOutOfLevel;
    }

    public void InitialPath(Component sender)
    {
        _tolviDebug?.Event("InitialPath", sender, this);
        // The task can be dropped because Run catches and logs what the sequence throws; the
        // handler returns at the first await that has to wait.
        _ = Run(LevelStart, nameof(InitialPath));
    }

    public void EndPath(Component sender)
    {
        _tolviDebug?.Event("EndPath", sender, this);
        _ = Run(LevelEnd, nameof(EndPath));
    }

    public void PlayerHit(Component sender)
    {
        _tolviDebug?.Event("PlayerHit", sender, this);
        // Stopped before the event goes out, so a handler that restarts travel at once is not
        // undone by this call.
        View.StopTravel();
        EventService.Player.OnHit.Raise(this);
    }

    public void RevivePlayer(Component sender)
    {
        _tolviDebug?.Event("RevivePlayer", sender, this);
        View.StartTravel();
    }

    public void PauseTravel(Component sender)
    {
        _tolviDebug?.Event("PauseTravel", sender, this);
        View.StopTravel();
    }

    public void ResumeTravel(Component sender)
    {
        _tolviDebug?.Event("ResumeTravel", sender, this);
        View.StartTravel();
    }

    public void PlayerOutOfLevel()
    {
        _tolviDebug?.Event("PlayerOutOfLevel", View, this);
        // This also ends the reach tracking, which would otherwise report again on each frame
        // spent at or above the top line.
        View.StopTravel();
        EventService.Player.OnOutOfLevel.Raise(this);
    }

    public void HandleNewTrackedReach(int newReach) => EventService.Player.OnNewTrackedReach.Raise(this, newReach);

    public void RefreshBobberSpace(Component sender)
    {
        _tolviDebug?.Event("RefreshBobberSpace", sender, this);
        if (ResourceService.Instance is not { } resources)
        {
            _tolviDebug?.LogWarning("RefreshBobberSpace: no ResourceService in the scene", this);
            return;
        }
        Bobber.RefreshSpaceText(resources.LevelSpace.Value);
    }

    public void PulseBobber(Component sender, ItemType itemType, Vector2 collectionPos) => Bobber.Pulse();

    /// <summary>On the first run of this save file: opens the tutorial and waits until it is closed.</summary>
    public async Task TryShowFirstTutorial()
    {
        var data = SaveSystem.Load();
        if (!data.showTutorial) return;
        EventService.UI.OnToggleTutorial.Raise(this);
        // Saved before the wait, so quitting with the tutorial open does not bring it back on the
        // next run.
        data.showTutorial = false;
        SaveSystem.Save(data);
        // Created and subscribed only after the raise above, so the toggle that opens the tutorial
        // does not count as its closing. The option keeps the rest of LevelStart from running
        // inside the closing raise.
        var closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Never removed: later toggles find it already complete.
        EventService.UI.OnToggleTutorial.Subscribe(_ => closed.TrySetResult());
        await closed.Task;
    }

    private async Task LevelStart()
    {
        // Depth is negative y: a stored reach of 12 gives -12, and missing user data gives 0.
        var newReach = -(Database.UserData?.Stats?.ReachLevel ?? 0);
        HandleNewTrackedReach(newReach);
        await View.AutoPath(new Vector2(0f, newReach));
        await TryShowFirstTutorial();
        RefreshBobberSpace(this);
        Bobber.ToggleBobber();
        // Comes last because it turns collision back on, which AutoPath switched off for the drop,
        // and lets the hook take catches.
        View.StartTravel();
    }

    private async Task LevelEnd()
    {
        // The input routine sets the velocity every frame and would pull against the path. An
        // already stopped hook just stays stopped.
        View.StopTravel();
        await View.AutoPath(View.InitialPosition);
        Bobber.ToggleBobber();
        EventService.Player.OnParked.Raise(this);
    }

    // A failure ends the sequence where it happened; nothing after it is raised.
    private async Task Run(Func<Task> sequence, string what)
    {
        try { await sequence(); }
        catch (Exception e) { EngineLog.LogException(new InvalidOperationException($"{what} failed", e), this); }
    }

    private InvalidOperationException Missing(string field) => new($"{nameof(PlayerController)} '{Name}': {field} is not set");
}
