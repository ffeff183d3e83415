/*
 * Parse works in two passes. The first walks the arguments and checks only their form, collecting
 * each name with its raw value in a dictionary; Build then converts the values and checks the
 * rules that tie options together. The converters share one error string by reference and keep the
 * first message, so Build can convert everything and test for failure once. No bad input is thrown
 * to the caller from those conversions: it comes back as a failed OptionParseResult.
 */
using System.Globalization;

namespace Fathom.Desktop.Hosting;

/// <summary>Turns the command line into <see cref="HostOptions"/>, refusing anything it does not understand.</summary>
public static class OptionParser
{
    private static readonly HashSet<string> Flags = ["--autoplay", "--debug", "--headless", "--help"];

    /// <summary>
    /// The values are the placeholders shown in "needs a value" messages; an option missing from
    /// both this table and Flags is refused as unknown.
    /// </summary>
    private static readonly Dictionary<string, string> Valued = new()
    {
        ["--data-dir"] = "DIR",
        ["--seed"] = "N",
        ["--screenshot"] = "FILE",
        ["--screenshot-at"] = "SECONDS",
        ["--quit-after"] = "SECONDS",
        ["--cloud"] = "URL",
        ["--scene"] = "NAME",
        ["--runs"] = "N",
        ["--report"] = "FILE",
    };

    public static OptionParseResult Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        // Help wins over every other argument, even a malformed one, and -h is understood only
        // here. The scan ignores position, so "--data-dir -h" also shows help.
        if (args.Any(a => a is "--help" or "-h"))
            return OptionParseResult.Ok(new HostOptions { DataDir = DataDirectory.Default(environment), ShowHelp = true });

        var seen = new Dictionary<string, string?>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Refuses bare words, single-dash options and a lone "--".
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                return OptionParseResult.Fail($"unexpected argument '{arg}'");

            var equals = arg.IndexOf('=');
            var name = equals < 0 ? arg : arg[..equals];
            string? value = equals < 0 ? null : arg[(equals + 1)..];

            if (Flags.Contains(name))
            {
                if (value is not null)
                    return OptionParseResult.Fail($"{name} takes no value");
            }
            else if (Valued.TryGetValue(name, out var meta))
            {
                if (value is null)
                {
                    // Only a double dash marks the next argument as an option, so "--seed -5"
                    // works while "--seed --debug" fails. A value that itself begins with "--" has
                    // to be given as --option=value.
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        return OptionParseResult.Fail($"{name} needs a value ({meta})");
                    // Advancing i consumes the value, so the loop does not read it again as an
                    // argument.
                    value = args[++i];
                }
                // Catches "--seed=" as well as an empty separate argument.
                if (value.Length == 0)
                    return OptionParseResult.Fail($"{name} needs a value ({meta})");
            }
            else
            {
                return OptionParseResult.Fail($"unknown option '{name}'");
            }

            // Keyed by name without the value, so "--seed=1 --seed 2" is refused instead of one
            // silently winning.
            if (!seen.TryAdd(name, value))
                return OptionParseResult.Fail($"{name} is given more than once");
        }

        return Build(seen, environment);
    }

    private static OptionParseResult Build(Dictionary<string, string?> seen, Func<string, string?> environment)
    {
        string? Get(string name) => seen.GetValueOrDefault(name);
        bool Has(string name) => seen.ContainsKey(name);

        // The first failure in the reading order below is the one reported, whatever the order
        // typed: "--runs 0 --seed x" complains about --seed.
        string? error = null;
        var dataDir = Get("--data-dir") is { } dir ? FullPath("--data-dir", dir, ref error) : DataDirectory.Default(environment);
        var seed = Get("--seed") is { } s ? WholeNumber("--seed", s, int.MinValue, ref error) : null;
        var runs = Get("--runs") is { } r ? WholeNumber("--runs", r, 1, ref error) : null;
        var shotAt = Get("--screenshot-at") is { } sa ? Seconds("--screenshot-at", sa, ref error) : 1;
        var quitAfter = Get("--quit-after") is { } qa ? Seconds("--quit-after", qa, ref error) : (double?)null;
        var shot = Get("--screenshot") is { } sp ? FullPath("--screenshot", sp, ref error) : null;
        var report = Get("--report") is { } rp ? FullPath("--report", rp, ref error) : null;
        var cloud = Get("--cloud") is { } c ? HttpUrl(c, ref error) : null;
        var scene = Get("--scene") ?? SceneCatalog.DefaultName;
        if (error is not null)
            return OptionParseResult.Fail(error);

        if (shot is not null && !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return OptionParseResult.Fail($"--screenshot: '{Get("--screenshot")}' must name a .png file");
        if (!SceneCatalog.Names.Contains(scene))
            return OptionParseResult.Fail($"--scene: unknown scene '{scene}' (known: {string.Join(", ", SceneCatalog.Names)})");
        // Tests presence, not the value, because shotAt is 1 when the option is absent.
        if (Has("--screenshot-at") && shot is null)
            return OptionParseResult.Fail("--screenshot-at needs --screenshot");
        if (runs is not null && !Has("--autoplay"))
            return OptionParseResult.Fail("--runs needs --autoplay");
        // Conversion errors have already returned, so null here can only mean the option was not
        // given.
        if (Has("--headless") && quitAfter is null && runs is null)
            return OptionParseResult.Fail("--headless needs --quit-after or --runs, or it would never end");

        // DataDir cannot be null through FullPath here, since FullPath returns null only after
        // setting an error.
        return OptionParseResult.Ok(new HostOptions
        {
            DataDir = dataDir!,
            Seed = seed,
            ScreenshotPath = shot,
            ScreenshotAt = shotAt,
            QuitAfter = quitAfter,
            CloudUrl = cloud,
            Autoplay = Has("--autoplay"),
            Debug = Has("--debug"),
            Scene = scene,
            Headless = Has("--headless"),
            Runs = runs,
            ReportPath = report,
        });
    }

    /// <summary>
    /// Allows a leading sign but no spaces, separators or decimals; a number outside the int range
    /// fails like any other bad text.
    /// </summary>
    private static int? WholeNumber(string name, string text, int minimum, ref string? error)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= minimum)
            return n;
        error ??= minimum == int.MinValue
            ? $"{name}: '{text}' is not a whole number"
            : $"{name}: '{text}' is not a whole number of at least {minimum}";
        return null;
    }

    private static double Seconds(string name, string text, ref string? error)
    {
        // Without a sign or exponent style, "-1" and "1e3" are refused, while "1.5" and the limit
        // 86400 pass. The finite test turns away words such as NaN, which TryParse accepts
        // whatever the style.
        if (double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s)
            && double.IsFinite(s) && s <= TimeSpan.FromDays(1).TotalSeconds)
            return s;
        error ??= $"{name}: '{text}' is not a number of seconds (0 to 86400, like 1.5)";
        // A filler the caller never uses, because Build returns the error first.
        return 0;
    }

    /// <summary>
    /// Resolves a relative path against the current directory; the file or directory need not exist
    /// yet.
    /// </summary>
    private static string? FullPath(string name, string text, ref string? error)
    {
        try
        {
            if (text.IndexOf('\0') < 0)
                return Path.GetFullPath(text);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
        }
        error ??= $"{name}: '{text}' is not a usable path";
        return null;
    }

    private static Uri? HttpUrl(string text, ref string? error)
    {
        // The scheme test matters on Unix, where a plain "/path" parses as an absolute file URI.
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is ("http" or "https") && uri.Host.Length > 0)
            return uri;
        error ??= $"--cloud: '{text}' is not an http or https URL";
        return null;
    }
}
