namespace Fathom.Desktop.Hosting;

/// <summary>
/// One frame's timing as the scene sees it. Game time is frame-locked: every frame advances it by exactly
/// <see cref="FrameSchedule.StepSeconds"/>, so frame N always happens at the same game time.
/// </summary>
/// <param name="Frame">1 for the first frame.</param>
/// <param name="DeltaSeconds">Game time this frame covers.</param>
/// <param name="TotalSeconds">Game time at the end of this frame.</param>
/// <param name="RealDeltaSeconds">Wall-clock time since the previous frame.</param>
public readonly record struct FrameTime(long Frame, double DeltaSeconds, double TotalSeconds, double RealDeltaSeconds);
