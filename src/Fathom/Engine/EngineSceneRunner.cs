using Fathom.Engine.Core;
using HostInput = Fathom.Desktop.Input.InputSnapshot;

namespace Fathom.Desktop.Engine;

/// <summary>
/// The device-free half of <see cref="EngineHostScene"/>: owns the scene, makes its main-thread context the
/// thread's synchronization context (so awaited work resumes on the frame loop), and steps it each frame with
/// the host's input and focus.
/// </summary>
public sealed class EngineSceneRunner : IDisposable
{
    private readonly SynchronizationContext? _previousContext;
    private bool _disposed;

    /// <param name="followFocus">False in headless runs, where no window can have focus.</param>
    public EngineSceneRunner(EngineSceneSetup setup, bool followFocus = true)
    {
        Setup = setup ?? throw new ArgumentNullException(nameof(setup));
        ArgumentNullException.ThrowIfNull(setup.Scene, nameof(setup.Scene));
        ArgumentNullException.ThrowIfNull(setup.Textures, nameof(setup.Textures));
        FollowsFocus = followFocus;
        Focus = new FocusPause(setup.Scene);
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(setup.Scene.Context);
        if (!setup.Scene.IsActivated)
            setup.Scene.Activate();
    }

    public EngineSceneSetup Setup { get; }

    public Scene Scene => Setup.Scene;

    public FocusPause Focus { get; }

    public bool FollowsFocus { get; }

    public void Step(double deltaSeconds, in HostInput input)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!(deltaSeconds >= 0) || !double.IsFinite(deltaSeconds))
            throw new ArgumentOutOfRangeException(nameof(deltaSeconds), deltaSeconds, "a frame lasts 0 or more seconds");
        if (FollowsFocus)
            Focus.Update(input.HasFocus);
        Setup.BeforeStep?.Invoke(deltaSeconds);
        var engineInput = InputTranslator.Translate(input);
        if (Setup.InputFilter is { } filter)
            engineInput = filter(engineInput);
        Scene.Step((float)deltaSeconds, engineInput);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (SynchronizationContext.Current == Scene.Context)
            SynchronizationContext.SetSynchronizationContext(_previousContext);
        Setup.Closing?.Invoke();
    }
}
