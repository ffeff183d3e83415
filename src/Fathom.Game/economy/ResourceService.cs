using Fathom.Engine;
using Fathom.Game.Foundation;

namespace Fathom.Game.Economy;

/// <summary>The economy of a run: currency earned, space left, and the run's reward flags, all scrambled in memory.</summary>
public sealed partial class ResourceService : Component
{
    public static ResourceService? Instance { get; internal set; }

    public readonly EncryptedField<int> LevelCurrency = new(0);
    public readonly EncryptedField<int> LevelSpace = new(0);
    public readonly EncryptedField<int> LevelsPlayed = new(0);
    public readonly EncryptedField<bool> NoEnemies = new(false);
    public readonly EncryptedField<bool> IncreaseRvCount = new(false);

    private static TolviDebugService? _tolviDebug => ServiceAllocator.For(ConfigType.Services);

    protected override void Awake() => Instance = this;
}
