/*
 * Carries the references that GoalsView.Refresh rewrites for the goal at the same index.
 */
using Fathom.Engine.UI;

namespace Fathom.Game.Presentation.Progress;

/// <summary>The pieces of one goal row the view rewrites.</summary>
public sealed class GoalRow
{
    public required SceneObject Root { get; init; }
    public required Image Background { get; init; }
    public required Text Title { get; init; }
    public required Image Fill { get; init; }
    public required Text Amount { get; init; }
    public required Text Reward { get; init; }
    /// <summary>
    /// Active only when the goal is met and no claim is saving; RewardPill is active otherwise.
    /// </summary>
    public required SceneObject ClaimButton { get; init; }
    public required Text ClaimReward { get; init; }
    public required SceneObject RewardPill { get; init; }
}
