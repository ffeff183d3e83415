/*
 * Runs the count-events command in-process against a live harness server and checks its exit code,
 * output and error text. Setup starts the server first, since the admin key and the directory for
 * the key file both come from it. RunAsync then takes the path of a key file, so a test chooses
 * the credentials by choosing the file.
 */
using Fathom.Cloud.Tests.Support;
using Fathom.Server;
using Xunit;

namespace Fathom.Cloud.Tests.Attribution;

public sealed class CountEventsCommandTests : IAsyncLifetime
{
    private CloudHarness _cloud = null!;
    private string _keyFile = null!;

    public async Task InitializeAsync()
    {
        _cloud = await CloudHarness.StartAsync();
        _keyFile = _cloud.Directory.File("admin.key");
        File.WriteAllText(_keyFile, _cloud.AdminKeyText + "\n");
    }

    public async Task DisposeAsync() => await _cloud.DisposeAsync();

    /// <summary>
    /// Line endings are normalised in the output alone, because that is compared as exact text; the
    /// errors are merely searched.
    /// </summary>
    private async Task<(int Code, string Output, string Errors)> RunAsync(string keyFile)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = await ServerCommands.RunAsync(["count-events", "--server", _cloud.BaseAddress.ToString(), "--admin-key-file", keyFile],
            output, errors, new StringReader(""), CancellationToken.None);
        return (code, output.ToString().ReplaceLineEndings("\n"), errors.ToString());
    }

    [Fact]
    public async Task PrintsEachNameWithItsCountAndTheTotal()
    {
        var (uid, token) = await _cloud.SignInAsync();
        string batch = AttributionApiTests.Batch(
            AttributionApiTests.Event("a", "connect", uid), AttributionApiTests.Event("b", "connect", uid),
            AttributionApiTests.Event("c", "KWP_Player_Reached_250_Depth", uid));
        Assert.Equal(200, (await _cloud.SendAsync(HttpMethod.Post, "v1/events", "Bearer " + token, batch)).Status);

        var run = await RunAsync(_keyFile);

        Assert.Equal(0, run.Code);
        // Names are padded to the longest one: 28 characters plus two spaces puts both counts in
        // the same column. Capitals sort before lower case, and the blank last line stands for the
        // final newline.
        Assert.Equal("""
            KWP_Player_Reached_250_Depth  1
            connect                       2
            3 events under 2 names.

            """.ReplaceLineEndings("\n"), run.Output);
    }

    /// <summary>
    /// The key is known only at run time while attribute arguments must be constants, so {0} marks
    /// its place. The rows cover a note below the key, blanks around it with CRLF endings, and
    /// another key further down.
    /// </summary>
    [Theory]
    [InlineData("{0}\nkept by the night shift\n")]
    [InlineData("  {0}  \r\nsecond line\r\n")]
    [InlineData("{0}\n\n{0}-old\n")]
    public async Task OnlyTheKeyFilesFirstLineIsTheKey(string form)
    {
        string file = _cloud.Directory.File("noted.key");
        File.WriteAllText(file, string.Format(System.Globalization.CultureInfo.InvariantCulture, form, _cloud.AdminKeyText));

        var run = await RunAsync(file);

        // Passing the errors as the message makes a failing run show why it failed.
        Assert.True(run.Code == 0, run.Errors);
        Assert.EndsWith("events under 0 names.\n", run.Output);
        Assert.Equal(_cloud.AdminKeyText, Fathom.Cloud.Auth.AdminKey.ReadKeyText(file));
    }

    [Fact]
    public async Task AWrongKeyFailsWithoutShowingIt()
    {
        string wrong = _cloud.Directory.File("wrong.key");
        // Forty equal characters make a key that is easy to search for in the error text.
        File.WriteAllText(wrong, new string('k', 40));

        var run = await RunAsync(wrong);

        Assert.Equal(1, run.Code);
        Assert.Contains("401", run.Errors);
        Assert.DoesNotContain(new string('k', 40), run.Errors);
    }
}
