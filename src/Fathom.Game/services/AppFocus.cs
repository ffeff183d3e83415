
namespace Fathom.Game.Services;

/// <summary>
/// The window losing and regaining focus is the app going to the background and coming back: game time stands
/// still (as one reason among others) and the scene's components hear of it. The host calls these.
/// </summary>
public static class AppFocus
{
    public static void Lost(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (Time.Pause(PauseReasons.Focus)) scene.SetApplicationPaused(true);
    }

    public static void Gained(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (Time.Resume(PauseReasons.Focus)) scene.SetApplicationPaused(false);
    }
}
