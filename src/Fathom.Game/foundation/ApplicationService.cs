using Fathom.Game.Data;
using Fathom.Game.Services;

namespace Fathom.Game.Foundation;

/// <summary>
/// Brings the game up: waits for a connection, then starts the cloud database, attribution, consent and
/// ads strictly one after another, and finally starts the game content. A failed step stops the sequence
/// with a problem the loading screen shows; Retry resumes at that step, so nothing finished runs twice
/// (a second ads initialisation would double every reward).
/// </summary>
public sealed class ApplicationService : Component
{
    public static ApplicationService? Instance { get; internal set; }

    private List<StartupStep>? _steps;
    private int _nextStep;
    private bool _running;
    private bool _retried;

    private static TolviDebugService? _tolviDebug => ServiceAllocator.For(ConfigType.Services);

    /// <summary>Set while start-up is stopped at a failed step.</summary>
    public StartupProblem? Problem { get; private set; }
    public bool ContentStarted { get; private set; }

    /// <summary>Raised when a step fails, and with null when a retry begins.</summary>
    public event Action<StartupProblem?>? ProblemChanged;

    protected override void Awake()
    {
        Instance = this;
        AppPlatform.TargetFrameRate = 60;
    }

    protected override void OnEnable() => EventService.UI.OnUpdateApplicationBtn.Subscribe(RedirectToAppstorePage);

    protected override void Start() => _ = SingleCodeEntry();

    public async Task SingleCodeEntry()
    {
        if (_running || ContentStarted) return;
        _running = true;
        if (_steps == null)
        {
            _tolviDebug?.Log("Single Code Entry - Initializing Application", this);
            _steps = BuildSteps();
        }
        try
        {
            while (_nextStep < _steps.Count)
            {
                var step = _steps[_nextStep];
                try
                {
                    // A failure is often a lost connection: a retry waits for it first.
                    if (Problem == null && _retried && _nextStep > 0 && ConnectionService.Instance is { } connection)
                        await connection.WaitForConnection();
                    await step.Run();
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e, this);
                    Fail(step, e.Message);
                    return;
                }
                if (step.Name == "database" && Database.Instance is { IsReady: false } db)
                {
                    Fail(step, db.StartupFailure ?? "the settings or the progress did not load");
                    return;
                }
                _nextStep++;
                _tolviDebug?.Log(step.DoneLine, this);
            }
            ContentStarted = true;
            EventService.Application.OnGameContentStart.Raise(this);
        }
        finally
        {
            _running = false;
        }
    }

    /// <summary>Runs start-up again from the step that failed.</summary>
    public void Retry()
    {
        if (Problem == null || _running) return;
        Problem = null;
        _retried = true;
        ProblemChanged?.Invoke(null);
        _ = SingleCodeEntry();
    }

    public void RedirectToAppstorePage(Component sender)
    {
        _tolviDebug?.Event("RedirectToAppstorePage", sender, this);
        AppPlatform.OpenURL(BuildSettings.Current.StorePagePrefix + AppPlatform.Identifier);
    }

    private void Fail(StartupStep step, string detail)
    {
        _tolviDebug?.LogError($"Single Code Entry - {step.Name} failed: {detail}", this);
        // Lost local data is no network fault: retrying will not help, and the player should know nothing was reset.
        Problem = CloudEndpoint.StartProblem == null
            ? new StartupProblem(step.Name, step.ProblemText, detail)
            : new StartupProblem(step.Name, StartupProblem.MissingDataText, detail, StartupProblem.MissingDataHint);
        ProblemChanged?.Invoke(Problem);
    }

    private static List<StartupStep> BuildSteps() => new()
    {
        new("connection", () => Require(ConnectionService.Instance, "connection monitor").WaitForConnection(),
            "Single Code Entry - Connection Established", "Waiting for an internet connection."),
        new("database", () => Require(Database.Instance, "database").Initialize(),
            "Single Code Entry - Database Initialized", "We couldn't load your progress from the cloud."),
        new("attribution", () => { Require(TenjinService.Instance, "attribution").Initialize(); return Task.CompletedTask; },
            "Single Code Entry - TenjinService Initialized", "The game couldn't start its services."),
        new("consent", () => Require(CMPService.Instance, "consent").Initialize(),
            "Single Code Entry - CMPService Initialized", "The game couldn't start its services."),
        new("ads", () => Require(ApplovinService.Instance, "ads").Initialize(),
            "Single Code Entry - ApplovinService Initialized", "The game couldn't start its services."),
    };

    private static T Require<T>(T? instance, string what) where T : class =>
        instance ?? throw new InvalidOperationException($"the {what} service is missing from the scene");
}
