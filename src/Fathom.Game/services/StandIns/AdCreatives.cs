using Fathom.Game.Art;

namespace Fathom.Game.Services.StandIns;

/// <summary>An in-game advertiser: what its ad shows.</summary>
public sealed record AdCreative(string Advertiser, string Tagline, string CallToAction, string Art, Color Accent, bool Targeted);

/// <summary>
/// The advertisers of the stand-in network. Targeted ones (about fishing and the sea) are shown only to players
/// who accepted personalised ads; the rest go to everyone.
/// </summary>
public static class AdCreatives
{
    public static readonly IReadOnlyList<AdCreative> All =
    [
        new("Reef Rods", "Carbon rods that cast twice as deep.", "Shop now", SpriteNames.Rod, Palette.Tier1, true),
        new("Bubble Bait Co.", "Glow worms no fish can resist!", "Get bait", SpriteNames.FishTier3, Palette.Tier3, true),
        new("Abyss Voyages", "Book a submarine dive to the deep.", "Book a dive", SpriteNames.Submarine, Palette.WaterMid, true),
        new("Kelp Cola", "The fizziest drink under the sea.", "Learn more", SpriteNames.Weed, Palette.Tier2, false),
        new("Golden Hook Bank", "Your savings, safe as sunken gold.", "Open account", SpriteNames.Coin, Palette.Gold, false),
        new("Sunny Deck Chairs", "Relax on deck in comfort.", "See chairs", SpriteNames.Boat, Palette.Tier5, false),
    ];

    public static AdCreative Pick(Random random, bool personalised)
    {
        var pool = All.Where(c => personalised || !c.Targeted).ToList();
        return pool[random.Next(pool.Count)];
    }
}
