using Fathom.Game.Foundation;

namespace Fathom.Game.Screens.Layout;

/// <summary>
/// Over the loading screen: says in plain words which start-up step failed and offers Retry and Quit,
/// so start-up never just hangs or crashes.
/// </summary>
public sealed class StartupProblemPanel : Component
{
    public SceneObject? _panel;
    public Engine.UI.Text? _message;
    public ApplicationService? _application;

    /// <summary>What Quit does; the host sets it.</summary>
    public Action? QuitRequested;

    protected override void OnEnable()
    {
        if (_application != null) _application.ProblemChanged += Show;
    }

    protected override void OnDisable()
    {
        if (_application != null) _application.ProblemChanged -= Show;
    }

    private void Show(StartupProblem? problem)
    {
        if (_message != null && problem != null) _message.Content = problem.Text + "\n" + problem.Hint;
        _panel?.SetActive(problem != null);
    }

    public void Retry() => _application?.Retry();

    public void Quit() => QuitRequested?.Invoke();
}
