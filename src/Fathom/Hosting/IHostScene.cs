using Fathom.Desktop.Input;
using Fathom.Desktop.Rendering;

namespace Fathom.Desktop.Hosting;

/// <summary>
/// What runs inside the host. The engine's scene plugs in here: <see cref="FathomGame"/> calls
/// <see cref="Load"/> once, then per frame <see cref="Update"/> followed by <see cref="Draw"/>.
/// </summary>
public interface IHostScene : IDisposable
{
    /// <summary>
    /// A scene a window shows as its first picture while <see cref="Load"/> runs, drawn once and disposed before
    /// it; null for none. Headless runs never ask for it.
    /// </summary>
    IHostScene? Splash => null;

    /// <summary>Called once after the graphics device, fonts and audio exist.</summary>
    void Load(HostServices services);

    /// <summary>Steps one frame: frame-locked game time plus this frame's input in reference pixels.</summary>
    void Update(FrameTime time, InputSnapshot input);

    /// <summary>Draws the current state into the 1080x1920 reference target, which is bound and cleared.</summary>
    void Draw(SceneCanvas canvas);
}
