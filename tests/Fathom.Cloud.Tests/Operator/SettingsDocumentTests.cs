/*
 * Applies form edits to the seeded settings and checks the outcome without starting a server or
 * opening a store. Text typed for a dotted path goes through SettingsDocument.Apply, Problems then
 * says whether the game could read the result, and Changes lists what differs from the seed. One
 * theory holds texts that must be refused, the other texts that must pass.
 */
using Fathom.Cloud.Client.Values;
using Fathom.Server.Operator;

namespace Fathom.Cloud.Tests.Operator;

/// <summary>Form edits of the seeded settings, checked the way the game reads them.</summary>
public sealed class SettingsDocumentTests
{
    /// <summary>
    /// An id other than GameSettings reads DefaultStats.json. The file is read anew on each call,
    /// so a test may alter its dictionary without touching another test's.
    /// </summary>
    private static Dictionary<string, object?> Seeded(string id) =>
        PlainJson.ReadFields(File.ReadAllText(Path.Combine(Support.RepoPaths.CloudAssets, id == SettingsDocument.GameSettings ? "GameSettings.json" : "DefaultStats.json")));

    [Theory]
    [InlineData("Game Settings", "FreeGift.CooldownMinutes", "soon", "FreeGift.CooldownMinutes")]
    [InlineData("Game Settings", "FreeGift.CooldownMinutes", "2.5", "FreeGift.CooldownMinutes")]
    [InlineData("Game Settings", "Security.AllowPenalties", "yes", "Security.AllowPenalties")]
    [InlineData("Game Settings", "Multipliers.Reach.60", "steep", "Multipliers.Reach.60")]
    [InlineData("Game Settings", "Application.MinimalVersion", "99999999999", "Application.MinimalVersion")]
    [InlineData("Default Stats", "ReachLevel", "ten", "ReachLevel")]
    [InlineData("Default Stats", "SpaceLevel", "5000000000", "SpaceLevel")]
    public void A_value_the_game_cannot_read_is_refused_naming_its_field(string id, string path, string text, string named)
    {
        // Apply has to take unreadable text without throwing, because the refusal is expected from
        // Problems. Range counts as well as form: 5000000000 is a whole number, but it lies past
        // the 32-bit maximum of 2147483647 and is refused.
        var edited = SettingsDocument.Apply(Seeded(id), id, new Dictionary<string, string> { [path] = text });
        var problem = Assert.Single(SettingsDocument.Problems(id, edited));
        Assert.StartsWith(named + ":", problem);
    }

    [Theory]
    [InlineData("Game Settings", "FreeGift.CooldownMinutes", "300", "240", "300")]
    [InlineData("Game Settings", "Multipliers.Space.10", "1.25", "1.2", "1.25")]
    [InlineData("Game Settings", "Security.AllowPenalties", "false", "true", "false")]
    [InlineData("Game Settings", "Advertising.Banner", "banner-2", "fathom-banner", "banner-2")]
    [InlineData("Default Stats", "ReachLevel", "12.7", "45", "12.7")]
    public void A_readable_value_passes_and_is_the_only_change(string id, string path, string text, string before, string after)
    {
        var seeded = Seeded(id);
        var edited = SettingsDocument.Apply(seeded, id, new Dictionary<string, string> { [path] = text });
        Assert.Empty(SettingsDocument.Problems(id, edited));
        // Apply must leave the seeded dictionary as it was: if it edited in place, before and
        // after would be equal and no change would be listed.
        Assert.Equal([new SettingChange(path, before, after)], SettingsDocument.Changes(id, seeded, edited));
        // Encoding, decoding and encoding again must give the same text, so that saving an
        // unchanged document does not alter it.
        Assert.Equal(SettingsDocument.Encode(edited), SettingsDocument.Encode(SettingsDocument.Decode(SettingsDocument.Encode(edited))));
    }

    [Fact]
    public void A_missing_group_is_named_as_the_game_names_it()
    {
        var seeded = Seeded(SettingsDocument.GameSettings);
        seeded.Remove("FreeGift");
        // Compares whole messages, so one problem must be exactly this text; others may stand
        // beside it.
        Assert.Contains("FreeGift is missing", SettingsDocument.Problems(SettingsDocument.GameSettings, seeded));
    }
}
