using Fathom.Engine.Drawing;
using Fathom.Engine.Core;
using Fathom.Engine.PlayerInput;

namespace Fathom.Desktop.Engine;

/// <summary>
/// What a scene factory hands <see cref="EngineHostScene"/>: the engine scene (activated by the host if the
/// factory has not), the registry its sprites' textures live in, and optional hooks.
/// </summary>
public sealed record EngineSceneSetup(Scene Scene, TextureRegistry Textures)
{
    /// <summary>The sheet for &lt;sprite=N&gt; in texts that have none of their own.</summary>
    public InlineSpriteSheet? InlineSprites { get; init; }

    /// <summary>Sees (and may replace) each frame's input before the scene does, e.g. for a demo player.</summary>
    public Func<InputSnapshot, InputSnapshot>? InputFilter { get; init; }

    /// <summary>Runs before each step with the frame's time, e.g. to move a virtual clock.</summary>
    public Action<double>? BeforeStep { get; init; }

    /// <summary>Runs once when the host closes, after the main thread's synchronization context is put back.</summary>
    public Action? Closing { get; init; }
}
