namespace Fathom.Engine.Hosting;

/// <summary>
/// Steps a scene with a fixed time step and no window. The virtual clock moves with the frames, and
/// a frame advances only when no request is in flight, so the same seed and inputs give the same run.
/// </summary>
public sealed class HeadlessHost
{
    private readonly ManualResetEventSlim _wake = new(false);

    public HeadlessHost(Scene scene, float deltaTime = 1f / 60f, VirtualTimeProvider? clock = null)
    {
        if (deltaTime <= 0) throw new ArgumentOutOfRangeException(nameof(deltaTime), "the time step must be positive");
        Scene = scene;
        DeltaTime = deltaTime;
        Clock = clock;
        scene.Context.Posted += () => _wake.Set();
    }

    public Scene Scene { get; }
    public float DeltaTime { get; }
    public VirtualTimeProvider? Clock { get; }
    public InputSnapshot Input { get; set; } = InputSnapshot.None;

    /// <summary>How long a frame may wait for requests in flight before it goes on anyway.</summary>
    public TimeSpan RequestWaitLimit { get; set; } = TimeSpan.FromSeconds(30);

    public void Step()
    {
        WaitForRequests();
        Clock?.Advance(TimeSpan.FromSeconds(DeltaTime));
        Scene.Step(DeltaTime, Input);
    }

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    public void StepSeconds(float seconds) => StepFrames((int)MathF.Ceiling(seconds / DeltaTime - 1e-4f));

    /// <summary>Steps until the condition holds; throws after maxFrames or when the wall-clock deadline passes.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600, TimeSpan? deadline = null, string? what = null)
    {
        var until = DateTime.UtcNow + (deadline ?? TimeSpan.FromSeconds(30));
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            if (DateTime.UtcNow > until)
                throw new TimeoutException($"{what ?? "condition"} did not hold within the wall-clock deadline ({i} frames)");
            Step();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"{what ?? "condition"} did not hold within {maxFrames} frames");
    }

    /// <summary>Press and release the primary pointer at a reference-pixel position over two frames.</summary>
    public void Tap(System.Numerics.Vector2 position)
    {
        Input = new InputSnapshot(true, position, Input.KeysHeld);
        Step();
        Input = new InputSnapshot(false, position, Input.KeysHeld);
        Step();
    }

    private void WaitForRequests()
    {
        if (EngineClock.InFlight == 0) return;
        var until = DateTime.UtcNow + RequestWaitLimit;
        while (EngineClock.InFlight > 0 && DateTime.UtcNow < until)
        {
            _wake.Reset();
            if (EngineClock.InFlight == 0) break;
            _wake.Wait(TimeSpan.FromMilliseconds(5));
        }
    }
}
