/*
 * Fixed string keys for the sound clips, with two lists built from them: the effects, and the
 * effects followed by the music loop. Code that walks a list sees only the names put in it, so a
 * new effect constant has to be added to Effects as well.
 */
namespace Fathom.Game.Sound.Synthesis;

/// <summary>Stable names of the synthesized clips; tuning assets refer to clips by these.</summary>
public static class ClipNames
{
    public const string Click = "click";
    public const string OpenPopup = "popup_open";
    public const string ClosePopup = "popup_close";
    public const string Error = "error_buzz";
    public const string Purchase = "coin_purchase";
    public const string RushMeter = "rush_meter";
    public const string Splash = "level_splash";
    public const string CatchBlip1 = "catch_blip_1";
    public const string CatchBlip2 = "catch_blip_2";
    public const string CatchBlip3 = "catch_blip_3";
    public const string Tier5Fanfare = "tier5_fanfare";
    public const string Hit = "hit_thud";
    public const string RewardChime = "reward_chime";
    public const string Music = "music_calm_loop";

    public static IReadOnlyList<string> Effects { get; } =
    [
        Click, OpenPopup, ClosePopup, Error, Purchase, RushMeter, Splash,
        CatchBlip1, CatchBlip2, CatchBlip3, Tier5Fanfare, Hit, RewardChime,
    ];

    /// <summary>
    /// Static initializers run in textual order, so this must stay below Effects, whose finished
    /// list it copies before appending Music.
    /// </summary>
    public static IReadOnlyList<string> All { get; } = [.. Effects, Music];
}
