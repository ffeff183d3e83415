namespace Fathom.Desktop.Hosting;

/// <summary>Either the parsed options or a one-line error naming the offending option.</summary>
public sealed record OptionParseResult(HostOptions? Options, string? Error)
{
    public static OptionParseResult Ok(HostOptions options) => new(options, null);

    public static OptionParseResult Fail(string error) => new(null, error);
}
