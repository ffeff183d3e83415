using System.Globalization;

namespace Fathom.Game.Data;

/// <summary>Keys of the settings' level tables: a level written as a signed decimal 32-bit integer.</summary>
public static class LevelKey
{
    public static bool TryParse(string key, out int level) =>
        int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out level);

    /// <summary>The level, or a <see cref="FormatException"/> naming the table and the key.</summary>
    public static int Parse(string key, string table) =>
        TryParse(key, out var level) ? level : throw new FormatException($"{table}: the key \"{key}\" is not a whole number");
}
