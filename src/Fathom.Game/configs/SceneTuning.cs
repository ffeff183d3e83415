using Fathom.Game.Data;
using Fathom.Game.Progress;

namespace Fathom.Game.Configs;

/// <summary>Every tuning file the game's scene is built from, read together (a bad one is refused before the scene exists).</summary>
public sealed record SceneTuning(
    GameplayConfigs Gameplay,
    ConnectionSettingsConfig Connection,
    ResourceEvaluationConfig Evaluation,
    GoalTable Goals)
{
    public static SceneTuning Load(string directory) => new(
        GameplayConfigs.Load(directory),
        ConnectionSettingsConfig.Load(directory),
        Engine.Assets.TuningAssetLoader.Load<ResourceEvaluationConfig>(Path.Combine(directory, "ResourceEvaluationConfig.json")),
        GoalTable.Load(directory));
}
