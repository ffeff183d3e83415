using Fathom.Game.Foundation;

namespace Fathom.Game.Economy;

// Payouts and the rewards of watched ads. Each saving reward raises its event only once the save completed.
public sealed partial class ResourceService
{
    public void RewardEndCurrency(Component sender)
    {
        _tolviDebug?.Event("RewardEndCurrency", sender, this);
        Observe(PayOut());
    }

    public void RewardEndTriple(Component sender)
    {
        _tolviDebug?.Event("RewardEndTriple", sender, this);
        Observe(PayTriple());
    }

    public void RewardNoEnemies(Component sender)
    {
        _tolviDebug?.Event("RewardNoEnemies", sender, this);
        Observe(GrantNoEnemies());
    }

    public void RewardExtraSpace(Component sender)
    {
        _tolviDebug?.Event("RewardExtraSpace", sender, this);
        var feature = ExtraSpaceFeature.Instance;
        if (feature is null) _tolviDebug?.LogWarning("RewardExtraSpace: there is no extra-space offer; no space added", this);
        var reward = feature?.ExtraSpaceReward.Value ?? 0;
        LevelSpace.Value = Money.Add(LevelSpace.Value, reward);
        EventService.Resource.OnExtraSpaceReceived.Raise(this);
        EventService.Resource.OnLevelResourceChanged.Raise(this);
    }

    public void HandleBackToMenu(Component sender)
    {
        LevelsPlayed.Value = Money.Add(LevelsPlayed.Value, 1);
        NoEnemies.Value = false;
    }

    private async Task PayOut()
    {
        var copy = CurrentUserData.Copy();
        StatsOf(copy).AddCurrency(LevelCurrency.Value);
        await Save(copy);
        EventService.Resource.OnEndCurrencyChanged.Raise(this);
    }

    private async Task PayTriple()
    {
        // The run was paid once at the end; the triple pays it twice more.
        var earned = LevelCurrency.Value;
        var copy = CurrentUserData.Copy();
        StatsOf(copy).AddCurrency(Money.Times(2, earned));
        // Before the save, so the end screen already shows the tripled amount.
        LevelCurrency.Value = Money.Times(3, earned);
        await Save(copy);
        EventService.Resource.OnEndCurrencyChanged.Raise(this);
    }

    private async Task GrantNoEnemies()
    {
        // An unchanged copy: the save records the rewarded view.
        await Save(CurrentUserData.Copy());
        NoEnemies.Value = true;
        EventService.Resource.OnNoEnemiesReceived.Raise(this);
    }
}
