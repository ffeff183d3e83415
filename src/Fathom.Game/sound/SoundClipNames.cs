using Fathom.Engine.Assets;
using Fathom.Game.Sound.Synthesis;

namespace Fathom.Game.Sound;

/// <summary>Checks the clip names of the sound table against the clips the game synthesizes.</summary>
internal static class SoundClipNames
{
    private static readonly HashSet<string> Known = new(ClipNames.All, StringComparer.Ordinal);

    public static void CheckKnown(AssetValidator check, string? name, string field) =>
        check.Require(name is not null && Known.Contains(name), field,
            $"names the clip '{name}', which is not one of: {string.Join(", ", ClipNames.All)}");
}
