/*
 * Runs the server's command line inside the test process through ServerCommands.RunAsync and
 * checks the exit code and the text for help, version and refused options.
 */
using Fathom.Server;

namespace Fathom.Cloud.Tests.Operations;

/// <summary>--help and --version answer without starting anything; bad serve options are refused by name.</summary>
public sealed class ServeCommandLineTests
{
    /// <summary>
    /// The refused rows also name a key file under /nonexistent, yet the message expected is about
    /// the other option, so that option must be reported first.
    /// </summary>
    [Theory]
    [InlineData(new[] { "serve", "--help" }, 0, "--known-proxy")]
    [InlineData(new[] { "migrate", "-h" }, 0, "Usage:")]
    [InlineData(new[] { "--version" }, 0, "Fathom.Server ")]
    [InlineData(new[] { "serve", "--known-proxy", "nginx.local", "--admin-key-file", "/nonexistent" }, 2, "--known-proxy takes IP addresses")]
    [InlineData(new[] { "serve", "--log-format", "xml", "--admin-key-file", "/nonexistent" }, 2, "--log-format is text or json")]
    public async Task The_command_line_answers(string[] args, int exitCode, string shown)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int code = await ServerCommands.RunAsync(args, output, errors, TextReader.Null, CancellationToken.None);
        Assert.Equal(exitCode, code);
        // Both writers are searched together, so a row doesn't say which of them gets the text.
        Assert.Contains(shown, output.ToString() + errors.ToString());
    }
}
