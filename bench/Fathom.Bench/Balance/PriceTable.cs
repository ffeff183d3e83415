using Fathom.Engine.Assets;
using Fathom.Game.Configs;
using Fathom.Game.Data;
using Fathom.Game;
using Fathom.Game.Economy;

namespace Fathom.Bench.Balance;

/// <summary>Upgrade prices as the game computes them, from one settings folder's curves and multiplier tables.</summary>
internal sealed class PriceTable
{
    private readonly ResourceEvaluationConfig _curves;
    private readonly GameSettings.MultipliersData _tables;

    private PriceTable(ResourceEvaluationConfig curves, GameSettings.MultipliersData tables)
    {
        _curves = curves;
        _tables = tables;
    }

    public static PriceTable Load(string assets)
    {
        var curves = TuningAssetLoader.Load<ResourceEvaluationConfig>(Path.Combine(assets, "configs", "ResourceEvaluationConfig.json"));
        var file = Path.Combine(assets, "cloud", "GameSettings.json");
        var settings = GameSettings.FromJson(File.ReadAllText(file)) ?? throw new InvalidDataException($"{file} holds no settings");
        return new PriceTable(curves, settings.Multipliers ?? throw new InvalidDataException($"{file} has no Multipliers"));
    }

    public int Price(UpgradeType type, int level) => type == UpgradeType.Reach
        ? UpgradePrice.Walk(_curves.ReachUpgradeProperties, _tables.Reach, "Multipliers.Reach", level)
        : UpgradePrice.Walk(_curves.SpaceUpgradeProperties, _tables.Space, "Multipliers.Space", level);

    public int Step(UpgradeType type) => type == UpgradeType.Reach
        ? _curves.ReachUpgradeProperties.LevelIncrement
        : _curves.SpaceUpgradeProperties.LevelIncrement;

    /// <summary>
    /// The price of the next purchase after each of <paramref name="count"/> cheaper-first purchases from the given
    /// levels: the path a player who always buys the cheaper upgrade walks, whatever the runs pay.
    /// </summary>
    public IReadOnlyList<int> CheaperFirstPrices(int reach, int space, int count)
    {
        var prices = new List<int>(count + 1);
        for (var i = 0; i <= count; i++)
        {
            var (r, s) = (Price(UpgradeType.Reach, reach), Price(UpgradeType.Space, space));
            prices.Add(Math.Min(r, s));
            if (s < r) space += Step(UpgradeType.Space);
            else reach += Step(UpgradeType.Reach);
        }
        return prices;
    }
}
