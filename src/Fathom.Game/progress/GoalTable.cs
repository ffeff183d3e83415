using Fathom.Engine.Assets;
using Fathom.Game.Configs;

namespace Fathom.Game.Progress;

/// <summary>The goals the game draws from, in the order it draws them.</summary>
public sealed class GoalTable : ITuningAsset
{
    public const string FileName = "GoalTable.json";
    /// <summary>Goals on offer at a time.</summary>
    public const int OnOffer = 3;

    public List<GoalTableEntry> Entries = new();

    public static GoalTable Load(string configsDirectory) =>
        TuningAssetLoader.Load<GoalTable>(Path.Combine(configsDirectory, FileName));

    public void Validate(AssetValidator check)
    {
        check.Each(Entries, nameof(Entries));
        if (Entries is null) return;
        // The goals on offer are told apart by row, so the table must fill the offer.
        check.Require(Entries.Count >= OnOffer, nameof(Entries), $"must hold at least {OnOffer} goals");
    }
}
