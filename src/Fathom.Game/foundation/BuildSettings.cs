using System.Text.Json;

namespace Fathom.Game.Foundation;

/// <summary>
/// Build-time settings in one place. Each value has a default and can be overridden by an environment
/// variable (FATHOM_ + the upper-case name, e.g. FATHOM_STOREPAGEPREFIX) or a JSON file of the same names.
/// </summary>
public sealed class BuildSettings
{
    public static BuildSettings Current { get; set; } = new();

    /// <summary>Key of the in-memory value scrambling: exactly 8 printable ASCII characters.</summary>
    public string ScramblingKey { get; init; } = "Fh7#qLz2";
    /// <summary>The attribution service's key: exactly 32 upper-case letters A-Z and digits.</summary>
    public string AttributionApiKey { get; init; } = "FATHOMDEVATTRIBUTIONKEY202600001";
    /// <summary>The consent tool's property code: exactly 15 letters, digits, '-' or '_'.</summary>
    public string ConsentPropertyCode { get; init; } = "FathomConsentV1";
    /// <summary>Store page address prefix; the application identifier follows it.</summary>
    public string StorePagePrefix { get; init; } = "https://play.google.com/store/apps/details?id=";
    public string PrivacyPolicyUrl { get; init; } = "https://fathom.app/privacy";
    public string TermsOfUseUrl { get; init; } = "https://fathom.app/terms";
    public string LearnMoreUrl { get; init; } = "https://fathom.app/ads";
    /// <summary>Connectivity probe and network time addresses; empty means the cloud's /health.</summary>
    public string ProbeUrl { get; init; } = "";
    public string TimeUrl { get; init; } = "";

    private static readonly string[] Names =
    {
        nameof(ScramblingKey), nameof(AttributionApiKey), nameof(ConsentPropertyCode), nameof(StorePagePrefix),
        nameof(PrivacyPolicyUrl), nameof(TermsOfUseUrl), nameof(LearnMoreUrl), nameof(ProbeUrl), nameof(TimeUrl),
    };

    /// <summary>Defaults, then the file (if given and present), then the environment. Bad values are refused with their name.</summary>
    public static BuildSettings Load(string? file, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var values = new Dictionary<string, string>();
        if (file != null && File.Exists(file))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file));
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    if (Array.IndexOf(Names, p.Name) < 0) throw new FormatException($"settings file '{file}': unknown setting '{p.Name}'");
                    if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"settings file '{file}': '{p.Name}' must be a string");
                    values[p.Name] = p.Value.GetString()!;
                }
            }
            catch (JsonException e)
            {
                throw new FormatException($"settings file '{file}' is not valid JSON: {e.Message}");
            }
        }
        foreach (var name in Names)
        {
            var v = environment != null
                ? (environment.TryGetValue("FATHOM_" + name.ToUpperInvariant(), out var x) ? x : null)
                : Environment.GetEnvironmentVariable("FATHOM_" + name.ToUpperInvariant());
            if (v != null) values[name] = v;
        }
        var d = new BuildSettings();
        string Get(string n, string def) => values.TryGetValue(n, out var v) ? v : def;
        var s = new BuildSettings
        {
            ScramblingKey = Get(nameof(ScramblingKey), d.ScramblingKey),
            AttributionApiKey = Get(nameof(AttributionApiKey), d.AttributionApiKey),
            ConsentPropertyCode = Get(nameof(ConsentPropertyCode), d.ConsentPropertyCode),
            StorePagePrefix = Get(nameof(StorePagePrefix), d.StorePagePrefix),
            PrivacyPolicyUrl = Get(nameof(PrivacyPolicyUrl), d.PrivacyPolicyUrl),
            TermsOfUseUrl = Get(nameof(TermsOfUseUrl), d.TermsOfUseUrl),
            LearnMoreUrl = Get(nameof(LearnMoreUrl), d.LearnMoreUrl),
            ProbeUrl = Get(nameof(ProbeUrl), d.ProbeUrl),
            TimeUrl = Get(nameof(TimeUrl), d.TimeUrl),
        };
        s.Validate();
        return s;
    }

    public void Validate()
    {
        if (ScramblingKey.Length != 8 || ScramblingKey.Any(c => c < 0x21 || c > 0x7E))
            throw new FormatException("setting 'ScramblingKey' must be exactly 8 printable ASCII characters");
        if (AttributionApiKey.Length != 32 || !AttributionApiKey.All(c => c is >= 'A' and <= 'Z' or >= '0' and <= '9'))
            throw new FormatException("setting 'AttributionApiKey' must be exactly 32 upper-case letters A-Z and digits");
        if (ConsentPropertyCode.Length != 15 || !ConsentPropertyCode.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            throw new FormatException("setting 'ConsentPropertyCode' must be exactly 15 letters, digits, '-' or '_'");
        foreach (var (name, url) in new[] { (nameof(StorePagePrefix), StorePagePrefix), (nameof(PrivacyPolicyUrl), PrivacyPolicyUrl),
                     (nameof(TermsOfUseUrl), TermsOfUseUrl), (nameof(LearnMoreUrl), LearnMoreUrl), (nameof(ProbeUrl), ProbeUrl), (nameof(TimeUrl), TimeUrl) })
        {
            if (url.Length == 0 && name is nameof(ProbeUrl) or nameof(TimeUrl)) continue;
            if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps))
                throw new FormatException($"setting '{name}' must be an http or https address, not '{url}'");
        }
    }
}
