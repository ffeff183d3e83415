using Fathom.Game.Services;

namespace Fathom.Game.Screens.Layout;

/// <summary>Esc pauses and resumes the game behind a panel; the pause is one reason among others (ads, focus).</summary>
public sealed class PausePanel : Component
{
    public SceneObject? _panel;

    public bool IsPaused { get; private set; }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Toggle();
    }

    public void Toggle()
    {
        IsPaused = !IsPaused;
        if (IsPaused) Time.Pause(PauseReasons.PauseKey);
        else Time.Resume(PauseReasons.PauseKey);
        _panel?.SetActive(IsPaused);
    }
}
