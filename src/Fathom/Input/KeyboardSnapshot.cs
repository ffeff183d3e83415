using Microsoft.Xna.Framework.Input;

namespace Fathom.Desktop.Input;

/// <summary>This frame's keys against the previous frame's; any key, so debug keys need no wiring here.</summary>
public readonly struct KeyboardSnapshot(KeyboardState current, KeyboardState previous)
{
    public bool IsDown(Keys key) => current.IsKeyDown(key);

    public bool WentDown(Keys key) => current.IsKeyDown(key) && !previous.IsKeyDown(key);

    public bool WentUp(Keys key) => !current.IsKeyDown(key) && previous.IsKeyDown(key);

    public Keys[] DownKeys => current.GetPressedKeys();

    /// <summary>-1 to steer left, +1 right, 0 for neither or both (arrow keys or A/D).</summary>
    public int SteerAxis =>
        (IsDown(Keys.Right) || IsDown(Keys.D) ? 1 : 0) - (IsDown(Keys.Left) || IsDown(Keys.A) ? 1 : 0);
}
