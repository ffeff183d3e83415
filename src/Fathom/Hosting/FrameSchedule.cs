namespace Fathom.Desktop.Hosting;

/// <summary>
/// Turns the seconds of <c>--screenshot-at</c> and <c>--quit-after</c> into frame numbers. The screenshot is never
/// later than the quit, so asking for both always yields the picture.
/// </summary>
public sealed class FrameSchedule
{
    public const int FramesPerSecond = 60;
    public const double StepSeconds = 1.0 / FramesPerSecond;

    public FrameSchedule(HostOptions options)
    {
        QuitFrame = options.QuitAfter is { } quit ? FrameAt(quit) : null;
        if (options.ScreenshotPath is not null)
        {
            var shot = FrameAt(options.ScreenshotAt);
            ShotFrame = QuitFrame is { } q && q < shot ? q : shot;
        }
    }

    /// <summary>The frame whose picture is saved, or null.</summary>
    public long? ShotFrame { get; }

    /// <summary>The frame after which the host exits, or null.</summary>
    public long? QuitFrame { get; }

    /// <summary>The first frame whose end is at or after <paramref name="seconds"/> of game time (at least frame 1).</summary>
    public static long FrameAt(double seconds) => Math.Max(1, (long)Math.Ceiling(seconds * FramesPerSecond - 1e-6));

    public bool IsShotFrame(long frame) => frame == ShotFrame;

    public bool IsQuitFrame(long frame) => frame >= QuitFrame;

    /// <summary>True when this frame must be drawn before the next one is stepped (its picture or its quit is due).</summary>
    public bool MustDraw(long frame) => IsShotFrame(frame) || IsQuitFrame(frame);
}
