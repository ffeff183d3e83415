namespace Fathom.Engine.Timing;

/// <summary>Frame time as the game reads it. The scene writes it once per frame.</summary>
public static class Time
{
    private static readonly HashSet<string> PauseReasons = new();

    /// <summary>Scaled frame time in seconds; 0 while paused.</summary>
    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    private static double _scaledSum, _unscaledSum;

    /// <summary>Scaled time since the scene started.</summary>
    public static float TimeSinceStart => (float)_scaledSum;
    public static float UnscaledTimeSinceStart => (float)_unscaledSum;

    /// <summary>
    /// Unscaled time since the scene started, summed in double: float steps add up exactly there, so the same
    /// frames always give the same seconds however long the session runs.
    /// </summary>
    public static double UnscaledSecondsSinceStart => _unscaledSum;
    public static int FrameCount { get; private set; }

    /// <summary>The game's own time scale (1 = normal).</summary>
    public static float TimeScale { get; set; } = 1f;

    public static bool IsPaused => PauseReasons.Count > 0;
    public static float EffectiveTimeScale => IsPaused ? 0f : TimeScale;

    /// <summary>Stops game time for a reason (an ad, the pause key, focus loss); time resumes when the last reason ends.</summary>
    public static bool Pause(string reason) => PauseReasons.Add(reason);
    public static bool Resume(string reason) => PauseReasons.Remove(reason);
    public static IReadOnlyCollection<string> ActivePauseReasons => PauseReasons;

    internal static void BeginFrame(float unscaledDt)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDt;
        DeltaTime = unscaledDt * EffectiveTimeScale;
        _unscaledSum += unscaledDt;
        _scaledSum += DeltaTime;
    }

    internal static void Reset()
    {
        PauseReasons.Clear();
        DeltaTime = UnscaledDeltaTime = 0;
        _scaledSum = _unscaledSum = 0;
        FrameCount = 0;
        TimeScale = 1f;
    }
}
