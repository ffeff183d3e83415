using Fathom.Game.Configs;
using Fathom.Game.Data;
using Fathom.Game.Foundation;

namespace Fathom.Game.Economy;

/// <summary>The economy of a run: currency earned, space left, and the run's reward flags, all scrambled in memory.</summary>
public sealed partial class ResourceService : Component
{
    public static ResourceService? Instance { get; internal set; }

    [RequireReference] public ResourceEvaluationConfig? _resourceEvaluationConfig;

    public readonly EncryptedField<int> LevelCurrency = new(0);
    public readonly EncryptedField<int> LevelSpace = new(0);
    public readonly EncryptedField<int> LevelsPlayed = new(0);
    public readonly EncryptedField<bool> NoEnemies = new(false);
    public readonly EncryptedField<bool> IncreaseRvCount = new(false);

    private static TolviDebugService? _tolviDebug => ServiceAllocator.For(ConfigType.Services);

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        EventService.UI.OnSpaceUpgradeBtn.Subscribe(ProcessSpaceUpgrade);
        EventService.UI.OnReachUpgradeBtn.Subscribe(ProcessReachUpgrade);
        EventService.UI.OnBackToMenu.Subscribe(HandleBackToMenu);
        EventService.Level.OnStart.Subscribe(ResetLevelResources);
        EventService.Player.OnParked.Subscribe(RewardEndCurrency);
        EventService.Item.OnItemCollected.Subscribe(ProcessItemValueUsingY);
        EventService.Ad.OnFreeGiftWatched.Subscribe(ClaimFreeGift);
        EventService.Ad.OnNoEnemiesWatched.Subscribe(RewardNoEnemies);
        EventService.Ad.OnTripleWatched.Subscribe(RewardEndTriple);
        EventService.Ad.OnExtraSpaceWatched.Subscribe(RewardExtraSpace);
    }

    /// <summary>A cheater is penalised only while the remote settings allow it.</summary>
    public bool PanalizedUser() =>
        Database.UserData?.Security?.Cheater == true && Database.GameSettings?.Security?.AllowPenalties == true;

    private ResourceEvaluationConfig Config =>
        _resourceEvaluationConfig ?? throw new InvalidOperationException("ResourceService has no ResourceEvaluationConfig");

    private static UserData CurrentUserData =>
        Database.UserData ?? throw new InvalidOperationException("There is no current user data.");

    private static UserData.StatsData StatsOf(UserData data) =>
        data.Stats ?? throw new InvalidOperationException("The user data has no Stats group.");

    /// <summary>Hands the changed copy to the cloud save, which compares, writes and makes it current.</summary>
    private static Task Save(UserData copy)
    {
        var database = Database.Instance ?? throw new InvalidOperationException("There is no cloud database service.");
        return database.Save(copy);
    }

    /// <summary>Work started by an event handler: nobody awaits it, so its failure is logged here.</summary>
    private async void Observe(Task work)
    {
        try
        {
            await work;
        }
        catch (Exception e)
        {
            EngineLog.LogException(e, this);
        }
    }
}
