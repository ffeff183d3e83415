/*
 * Maps each listed sound event to the names of the clips that can play for it, in a table built
 * once and read directly through ByCue or through For. It holds names only, not audio. The names
 * are ClipNames constants, so a misspelt one fails to compile.
 */
namespace Fathom.Game.Sound.Synthesis;

/// <summary>Which synthesized clips serve each sound cue. A cue with several clips gets a random pick per play.</summary>
public static class ClipCues
{
    public static IReadOnlyDictionary<SoundType, IReadOnlyList<string>> ByCue { get; } = new Dictionary<SoundType, IReadOnlyList<string>>
    {
        [SoundType.AdReward] = [ClipNames.RewardChime],
        [SoundType.Click] = [ClipNames.Click],
        [SoundType.ClosePopup] = [ClipNames.ClosePopup],
        [SoundType.Error] = [ClipNames.Error],
        [SoundType.OpenPopup] = [ClipNames.OpenPopup],
        [SoundType.Purchase] = [ClipNames.Purchase],
        [SoundType.RushMeter] = [ClipNames.RushMeter],
        [SoundType.StartLevel] = [ClipNames.Splash],
        [SoundType.LowTierItem] = [ClipNames.CatchBlip1, ClipNames.CatchBlip2, ClipNames.CatchBlip3],
        [SoundType.Tier5Item] = [ClipNames.Tier5Fanfare],
        [SoundType.PlayerHit] = [ClipNames.Hit],
    };

    /// <summary>The background music clip.</summary>
    public const string Music = ClipNames.Music;

    /// <summary>
    /// Throws for a cue without an entry instead of returning an empty list, so a new SoundType
    /// needs a row in ByCue before it is asked for here.
    /// </summary>
    public static IReadOnlyList<string> For(SoundType cue) =>
        ByCue.TryGetValue(cue, out var clips)
            ? clips
            : throw new ArgumentOutOfRangeException(nameof(cue), cue, "no synthesized clips for this sound cue");
}
