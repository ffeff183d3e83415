using Fathom.Engine.Logging;

namespace Fathom.Game.Session;

/// <summary>Everything process-wide that a game needs before its first frame; see <see cref="GameProcess"/>.</summary>
public sealed record GameProcessOptions
{
    public required GameSceneOptions Scene { get; init; }
    /// <summary>The game clock: wall-clock waits, timeouts and the embedded server's Date header all read it.</summary>
    public required TimeProvider Clock { get; init; }
    /// <summary>Starts or names the cloud. It is begun before the scene is built, so a server start overlaps the art.</summary>
    public required Func<TimeProvider, Task<GameCloud>> Cloud { get; init; }
    /// <summary>Added for the life of the process, then removed (and disposed when they are disposable).</summary>
    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [];
    /// <summary>Off writes no line of any kind (long soaks that must not grow a log in memory).</summary>
    public bool Logging { get; init; } = true;
    /// <summary>Opens the privacy and terms addresses; null keeps the platform's (a recorder outside a window).</summary>
    public IUrlOpener? UrlOpener { get; init; }
    /// <summary>The system clipboard, where the host has one.</summary>
    public IClipboard? Clipboard { get; init; }
    /// <summary>Tools that ride on the built scene, such as the demo player and the run recorder.</summary>
    public Action<GameSession>? Install { get; init; }
    /// <summary>With a step, frames are driven by a headless host on the game clock; null for a window's own loop.</summary>
    public float? HeadlessStep { get; init; }
    public TimeSpan? RequestWaitLimit { get; init; }
}
