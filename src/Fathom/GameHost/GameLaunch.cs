using Fathom.DevTools.Autoplay;
using Fathom.Game.Session;

namespace Fathom.Desktop.GameHost;

/// <summary>A game begun before its window opened (<see cref="GameScene.Prepare"/>): its process and the tools riding on it.</summary>
public sealed class GameLaunch(VirtualClockDriver? driver, TextWriter log, SceneIngredients ingredients) : IDisposable
{
    private bool _disposed;

    /// <summary>The virtual clock of a headless run; null in a window.</summary>
    public VirtualClockDriver? Driver => driver;
    public TextWriter Log => log;
    /// <summary>The art, sounds and tuning being made for the build.</summary>
    public SceneIngredients Ingredients => ingredients;
    public GameProcess Process { get; internal set; } = null!;
    public DemoPlayer? Demo { get; internal set; }
    public RunRecorder? Recorder { get; internal set; }

    /// <summary>
    /// Waits for the ingredients, then builds the scene on this thread (the frame loop's) and waits for the
    /// cloud's start: all before the loop runs, so nothing in the game waits.
    /// </summary>
    public GameProcess Build()
    {
        ingredients.Ready.Wait();
        return Process.BuildAsync().GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Stopping the server must not wait on the frame loop's context, which no longer pumps.
        Task.Run(async () => await Process.DisposeAsync()).GetAwaiter().GetResult();
    }
}
