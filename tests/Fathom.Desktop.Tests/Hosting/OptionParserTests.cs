/*
 * Feeds command lines to OptionParser.Parse and checks the result, which holds either options or
 * an error, with the other one null. Good lines are compared with a complete HostOptions, so an
 * option that changes an unrelated setting fails too. Bad lines must name the option at fault in
 * the message. The environment is passed in as a lookup function, so the default data directory
 * comes from the values here and not from the user's real home.
 */
using Fathom.Desktop.Hosting;

namespace Fathom.Desktop.Tests.Hosting;

public class OptionParserTests
{
    /// <summary>
    /// HOME is the single variable set. With XDG_DATA_HOME absent, the default directory falls
    /// under .local/share, as Defaults expects.
    /// </summary>
    private static readonly Dictionary<string, string> Env = new() { ["HOME"] = "/home/ann" };

    private static OptionParseResult Parse(params string[] args) => OptionParser.Parse(args, n => Env.GetValueOrDefault(n));

    private static HostOptions Defaults => new() { DataDir = "/home/ann/.local/share/Fathom" };

    /// <summary>
    /// Each row states its difference from Defaults. The rows also show that a value may follow a
    /// space or an equals sign, that -42 is taken as a value despite its dash, and that --help wins
    /// over a bad --seed before it.
    /// </summary>
    public static TheoryData<string[], HostOptions> GoodLines => new()
    {
        { [], Defaults },
        {
            ["--data-dir", "/tmp/f", "--seed", "-42", "--screenshot", "/tmp/f/shot.png", "--screenshot-at", "1.5", "--quit-after", "2"],
            Defaults with { DataDir = "/tmp/f", Seed = -42, ScreenshotPath = "/tmp/f/shot.png", ScreenshotAt = 1.5, QuitAfter = 2 }
        },
        {
            ["--cloud=https://play.example.test:8443/", "--autoplay", "--runs", "3", "--report", "/tmp/r.json", "--debug", "--scene", "gallery"],
            Defaults with
            {
                CloudUrl = new Uri("https://play.example.test:8443/"), Autoplay = true, Runs = 3, ReportPath = "/tmp/r.json",
                Debug = true, Scene = "gallery",
            }
        },
        { ["--headless", "--quit-after", "0"], Defaults with { Headless = true, QuitAfter = 0 } },
        { ["--seed", "x", "--help"], Defaults with { ShowHelp = true } },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Good_command_lines_give_the_expected_options(string[] args, HostOptions expected)
    {
        var result = Parse(args);
        Assert.Null(result.Error);
        // HostOptions is a record, so this compares its members by value.
        Assert.Equal(expected, result.Options);
    }

    /// <summary>
    /// An argument starting with two dashes is not taken as a value, so --data-dir followed by
    /// --debug lacks one. A number too large for --seed gets the same message as a fraction.
    /// localhost:5000 is refused because it parses as a URI whose scheme is localhost. The last
    /// rows are options that are valid alone but need another beside them.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fast" }, "unknown option '--fast'")]
    [InlineData(new[] { "-x" }, "unexpected argument '-x'")]
    [InlineData(new[] { "extra" }, "unexpected argument 'extra'")]
    [InlineData(new[] { "--seed" }, "--seed needs a value (N)")]
    [InlineData(new[] { "--data-dir", "--debug" }, "--data-dir needs a value (DIR)")]
    [InlineData(new[] { "--screenshot=" }, "--screenshot needs a value (FILE)")]
    [InlineData(new[] { "--seed", "4.5" }, "--seed: '4.5' is not a whole number")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed: '99999999999' is not a whole number")]
    [InlineData(new[] { "--quit-after", "soon" }, "--quit-after: 'soon' is not a number of seconds (0 to 86400, like 1.5)")]
    [InlineData(new[] { "--quit-after", "-1" }, "--quit-after: '-1' is not a number of seconds (0 to 86400, like 1.5)")]
    [InlineData(new[] { "--screenshot", "a.png", "--screenshot-at", "NaN" }, "--screenshot-at: 'NaN' is not a number of seconds (0 to 86400, like 1.5)")]
    [InlineData(new[] { "--autoplay", "--runs", "0" }, "--runs: '0' is not a whole number of at least 1")]
    [InlineData(new[] { "--debug=yes" }, "--debug takes no value")]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "--seed is given more than once")]
    [InlineData(new[] { "--cloud", "ftp://host/" }, "--cloud: 'ftp://host/' is not an http or https URL")]
    [InlineData(new[] { "--cloud", "localhost:5000" }, "--cloud: 'localhost:5000' is not an http or https URL")]
    [InlineData(new[] { "--scene", "credits" }, "--scene: unknown scene 'credits' (known: game, gallery")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "--screenshot: 'shot.jpg' must name a .png file")]
    [InlineData(new[] { "--screenshot-at", "3" }, "--screenshot-at needs --screenshot")]
    [InlineData(new[] { "--runs", "2" }, "--runs needs --autoplay")]
    [InlineData(new[] { "--headless" }, "--headless needs --quit-after or --runs, or it would never end")]
    public void Bad_command_lines_are_refused_with_a_message_naming_the_option(string[] args, string message)
    {
        var result = Parse(args);
        Assert.Null(result.Options);
        // Compares the start of the message, so the list of known scenes can grow without breaking
        // the credits row.
        Assert.StartsWith(message, result.Error);
    }

    /// <summary>
    /// XDG_DATA_HOME counts only when it is an absolute path; a relative one is treated as if it
    /// were not set.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/home/ann", "/data/xdg/Fathom")]
    [InlineData("relative/xdg", "/home/ann", "/home/ann/.local/share/Fathom")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/Fathom")]
    public void The_default_data_directory_follows_the_xdg_rules(string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataDirectory.Default(n => env.GetValueOrDefault(n)));
    }
}
