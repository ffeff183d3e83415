using Fathom.Game.Foundation;

namespace Fathom.Game.Gameplay;

/// <summary>Turns the run's outcomes into the two level events. A run ends once.</summary>
public sealed class LevelController : Component
{
    private bool _levelRunning;

    private static TolviDebugService? _tolviDebug => ServiceAllocator.For(ConfigType.Controllers);

    public bool IsLevelRunning => _levelRunning;

    protected override void OnEnable()
    {
        EventService.Ad.OnNoEnemiesDismissed.Subscribe(StartLevel);
        EventService.Resource.OnNoEnemiesReceived.Subscribe(StartLevel);
        EventService.Player.OnOutOfLevel.Subscribe(EndLevel);
        EventService.Ad.OnReviveDismissed.Subscribe(EndLevel);
        EventService.Ad.OnExtraSpaceDismissed.Subscribe(EndLevel);
    }

    public void StartLevel(Component sender)
    {
        _tolviDebug?.Event("StartLevel", sender, this);
        _levelRunning = true;
        EventService.Level.OnStart.Raise(this);
    }

    public void EndLevel(Component sender)
    {
        _tolviDebug?.Event("EndLevel", sender, this);
        // A stopped hook can still be asked to end the run (a late hit, a second dismissal); one end per run.
        if (!_levelRunning)
        {
            _tolviDebug?.LogWarning($"EndLevel from {sender.Name} ignored: the level has already ended", this);
            return;
        }
        _levelRunning = false;
        EventService.Level.OnEnd.Raise(this);
    }
}
