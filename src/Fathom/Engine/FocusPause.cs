using Fathom.Engine.Core;
using Fathom.Engine.Timing;

namespace Fathom.Desktop.Engine;

/// <summary>
/// Tells the scene when the window loses or regains focus, like a phone app going to the background: the
/// scene's components hear OnApplicationPause and game time stops for the reason "focus". Only changes count.
/// </summary>
public sealed class FocusPause(Scene scene)
{
    public const string Reason = "focus";

    /// <summary>The window starts focused; a first frame without focus pauses.</summary>
    public bool HasFocus { get; private set; } = true;

    public void Update(bool hasFocus)
    {
        if (hasFocus == HasFocus) return;
        HasFocus = hasFocus;
        if (hasFocus)
        {
            Time.Resume(Reason);
            scene.SetApplicationPaused(false);
        }
        else
        {
            Time.Pause(Reason);
            scene.SetApplicationPaused(true);
        }
    }
}
