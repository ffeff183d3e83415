namespace Fathom.Game.Progress;

/// <summary>What the fish log and the goals call each item type.</summary>
public static class FishNames
{
    /// <summary>The log's rows: the five fish from the shallows down, then the obstacle.</summary>
    public static readonly IReadOnlyList<ItemType> LogOrder =
        [ItemType.Tier1, ItemType.Tier2, ItemType.Tier3, ItemType.Tier4, ItemType.Tier5, ItemType.Tier0];

    public static string Name(ItemType type) => type switch
    {
        ItemType.Tier1 => "Teal Puff",
        ItemType.Tier2 => "Fork Minnow",
        ItemType.Tier3 => "Sunset Stripe",
        ItemType.Tier4 => "Violet Eel",
        ItemType.Tier5 => "Glow Queen",
        ItemType.Tier0 => "Sea Mine",
        _ => type.ToString(),
    };

    public static string Plural(ItemType type) => Name(type) + "s";
}
