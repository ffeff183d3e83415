/*
 * Checks how BuildSettings.Load layers its sources and which values it refuses. Each test hands
 * over its own variables, and a temporary JSON file or null for no file, so the machine's real
 * environment plays no part. Refusals are FormatExceptions whose message must name the setting, or
 * say that the JSON is not valid.
 */
using Fathom.Game.Foundation;

namespace Fathom.Game.Tests.Foundation;

public class BuildSettingsTests
{
    private static Dictionary<string, string?> Env(params (string k, string v)[] pairs) => pairs.ToDictionary(p => p.k, p => (string?)p.v);

    [Fact]
    public void The_environment_overrides_the_file_which_overrides_the_defaults()
    {
        var file = Path.Combine(Path.GetTempPath(), $"fathom-settings-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, """{ "TermsOfUseUrl": "https://example.org/t", "ScramblingKey": "ABCDEFGH" }""");
        try
        {
            // The three settings cover the three layers: the key is in both sources and the
            // variable wins, the terms address is only in the file, and the privacy address is in
            // neither and keeps its default.
            var s = BuildSettings.Load(file, Env(("FATHOM_SCRAMBLINGKEY", "12345678")));
            Assert.Equal("https://example.org/t", s.TermsOfUseUrl);
            Assert.Equal("12345678", s.ScramblingKey);
            Assert.Equal(new BuildSettings().PrivacyPolicyUrl, s.PrivacyPolicyUrl);
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// The later attribution cases have 31 characters, 33, and 32 in lower case, while the key
    /// accepted below has 32 upper-case letters and digits. The consent cases include 14 characters
    /// and 15 with a space; the accepted code has 15 without one.
    /// </summary>
    [Theory]
    [InlineData("FATHOM_SCRAMBLINGKEY", "short", "ScramblingKey")]
    [InlineData("FATHOM_SCRAMBLINGKEY", "has space", "ScramblingKey")]
    [InlineData("FATHOM_STOREPAGEPREFIX", "ftp://x/", "StorePagePrefix")]
    [InlineData("FATHOM_PROBEURL", "not a url", "ProbeUrl")]
    [InlineData("FATHOM_ATTRIBUTIONAPIKEY", "fathom-attribution-dev", "AttributionApiKey")]
    [InlineData("FATHOM_ATTRIBUTIONAPIKEY", "FATHOMDEVATTRIBUTIONKEY20260000", "AttributionApiKey")]
    [InlineData("FATHOM_ATTRIBUTIONAPIKEY", "FATHOMDEVATTRIBUTIONKEY2026000011", "AttributionApiKey")]
    [InlineData("FATHOM_ATTRIBUTIONAPIKEY", "fathomdevattributionkey202600001", "AttributionApiKey")]
    [InlineData("FATHOM_CONSENTPROPERTYCODE", "fathom-consent-dev", "ConsentPropertyCode")]
    [InlineData("FATHOM_CONSENTPROPERTYCODE", "FathomConsentV", "ConsentPropertyCode")]
    [InlineData("FATHOM_CONSENTPROPERTYCODE", "Fathom ConsentV", "ConsentPropertyCode")]
    public void Bad_values_are_refused_by_name(string variable, string value, string name)
    {
        var e = Assert.Throws<FormatException>(() => BuildSettings.Load(null, Env((variable, value))));
        Assert.Contains(name, e.Message);
    }

    [Fact]
    public void The_shipped_defaults_pass_their_own_checks_and_good_keys_are_taken()
    {
        new BuildSettings().Validate();
        var s = BuildSettings.Load(null, Env(("FATHOM_ATTRIBUTIONAPIKEY", "0123456789ABCDEFGHIJKLMNOPQRSTUV"), ("FATHOM_CONSENTPROPERTYCODE", "abc_DEF-1234567")));
        Assert.Equal(("0123456789ABCDEFGHIJKLMNOPQRSTUV", "abc_DEF-1234567"), (s.AttributionApiKey, s.ConsentPropertyCode));
    }

    /// <summary>
    /// The cases are an unknown name, a number where text is needed, and broken syntax.
    /// </summary>
    [Theory]
    [InlineData("""{ "Nope": "x" }""", "Nope")]
    [InlineData("""{ "ProbeUrl": 5 }""", "ProbeUrl")]
    [InlineData("""{ broken""", "not valid JSON")]
    public void A_bad_settings_file_is_refused_with_a_clear_message(string json, string expected)
    {
        var file = Path.Combine(Path.GetTempPath(), $"fathom-settings-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, json);
        try { Assert.Contains(expected, Assert.Throws<FormatException>(() => BuildSettings.Load(file, Env())).Message); }
        finally { File.Delete(file); }
    }
}
