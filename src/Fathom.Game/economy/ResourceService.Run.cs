using System.Numerics;
using Fathom.Game.Data;
using Fathom.Game.Foundation;

namespace Fathom.Game.Economy;

// The run: currency and space are set at the level start and change with every catch.
public sealed partial class ResourceService
{
    public void ResetLevelResources(Component sender)
    {
        _tolviDebug?.Event("ResetLevelResources", sender, this);
        LevelCurrency.Value = 0;
        // The Space level is the hook's capacity in catches.
        LevelSpace.Value = StatsOf(CurrentUserData).SpaceLevel;
        EventService.Resource.OnLevelResourceChanged.Raise(this);
        EventService.Resource.OnEndCurrencyChanged.Raise(this);
    }

    public void ProcessItemValueUsingY(Component sender, ItemType itemType, Vector2 itemPos)
    {
        _tolviDebug?.Event("ProcessItemValueUsingY", sender, this);
        var config = Config;
        // A tier the asset does not list counts at the record's default multiplier.
        var multiplier = config.GetItemTypeEvaluationForType(itemType)?.Multiplier ?? 1f;
        var value = ItemValuation.CatchValue(config.CollectedItemProperties, multiplier, itemPos.Y);

        // Listeners of the value see the run's totals from before the catch.
        EventService.Resource.OnCollectedItemValueProccessed.Raise(this, itemType, value, itemPos);
        LevelCurrency.Value = Money.Add(LevelCurrency.Value, value);
        LevelSpace.Value = Money.Add(LevelSpace.Value, -1);
        EventService.Resource.OnLevelResourceChanged.Raise(this);
        if (LevelSpace.Value <= 0) EventService.Resource.OnSpaceLimitReached.Raise(this);
    }
}
