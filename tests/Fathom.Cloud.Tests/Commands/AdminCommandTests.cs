/*
 * Runs the server's command line inside the test process and checks exit codes, console text and
 * what is left on disk or in the store. xUnit makes a new instance for each test and awaits
 * InitializeAsync first, so each test has its own running cloud, directory and admin key file. The
 * document tests send commands to that cloud over HTTP and then read the document back directly
 * with the admin key, so a command's own report is not the only evidence. The key and serve tests
 * use the cloud only for its directory.
 */
using Fathom.Cloud.Tests.Server;
using Fathom.Cloud.Tests.Support;
using Fathom.Server;
using Xunit;

namespace Fathom.Cloud.Tests.Commands;

public sealed class AdminCommandTests : IAsyncLifetime
{
    private CloudHarness _cloud = null!;
    private string _keyFile = null!;

    public async Task InitializeAsync()
    {
        _cloud = await CloudHarness.StartAsync();
        _keyFile = _cloud.Directory.File("admin.key");
        // The key is written with a line end after it, as a text file usually has; the commands
        // below succeed only if reading the file leaves that out of the key.
        File.WriteAllText(_keyFile, _cloud.AdminKeyText + "\n");
    }

    public async Task DisposeAsync() => await _cloud.DisposeAsync();

    /// <summary>
    /// Standard input is empty, so a command that tried to read it would meet its end at once
    /// instead of waiting. Output and errors go to separate writers, which lets a test say on which
    /// of the two a message must appear.
    /// </summary>
    private static async Task<(int Code, string Output, string Errors)> RunAsync(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = await ServerCommands.RunAsync(args, output, errors, new StringReader(""), CancellationToken.None);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// The command comes first, then the two options, then its own arguments: Admin("get-doc",
    /// "GameConfig") gives get-doc --server (address) --admin-key-file (file) GameConfig.
    /// </summary>
    private string[] Admin(string command, params string[] rest) =>
        [command, "--server", _cloud.BaseAddress.ToString(), "--admin-key-file", _keyFile, .. rest];

    [Fact]
    public async Task PutGetAndDeleteConvertTheDesignersFormToTypedValues()
    {
        string file = _cloud.Directory.File("settings.json");
        // The way a value is written picks its type: 3 is stored as an integer but 2.0 as a
        // double, though both are whole, and text that reads as a timestamp becomes one while
        // "banner-1" stays a string.
        File.WriteAllText(file, """{"Freqs": {"InterFreq": 3}, "Cap": 0.5, "Whole": 2.0, "On": true, "Unit": "banner-1", "Since": "2024-01-01T00:00:00Z"}""");

        Assert.Equal(0, (await RunAsync(Admin("put-doc", "GameConfig", "Game Settings", file))).Code);
        var stored = await _cloud.GetAsync("GameConfig", "Game Settings", _cloud.AdminAuthorization);
        ServerScenarios.AssertJsonEqual("""
            {"fields": {
              "Cap": {"doubleValue": 0.5}, "Freqs": {"mapValue": {"fields": {"InterFreq": {"integerValue": "3"}}}},
              "On": {"booleanValue": true}, "Since": {"timestampValue": "2024-01-01T00:00:00Z"},
              "Unit": {"stringValue": "banner-1"}, "Whole": {"doubleValue": 2}
            }}
            """, stored.Body);

        var get = await RunAsync(Admin("get-doc", "GameConfig", "Game Settings"));
        Assert.Equal(0, get.Code);
        // The decimal point has to survive the way out: printed as 2, the value would come back as
        // an integer when the output is put again.
        Assert.Contains("\"Whole\": 2.0", get.Output);
        // The line end right after the 3 rules out 3.0; line ends are made equal first because the
        // writer's differ by platform.
        Assert.Contains("\"InterFreq\": 3\n", get.Output.ReplaceLineEndings("\n"));
        Assert.Contains("\"Since\": \"2024-01-01T00:00:00Z\"", get.Output);

        Assert.Equal(0, (await RunAsync(Admin("delete-doc", "GameConfig", "Game Settings"))).Code);
        var missing = await RunAsync(Admin("get-doc", "GameConfig", "Game Settings"));
        Assert.Equal(1, missing.Code);
        Assert.Contains("There is no document GameConfig/Game Settings", missing.Errors);
    }

    [Fact]
    public async Task RefusedCommandsSayWhyAndLeaveTheDocumentAlone()
    {
        const string known = """{"fields": {"ReachLevel": {"integerValue": "10"}}}""";
        Assert.Equal(200, (await _cloud.PutAsync("GameConfig", "Default Stats", _cloud.AdminAuthorization, known)).Status);
        string broken = _cloud.Directory.File("broken.json");
        File.WriteAllText(broken, """{"ReachLevel": 10,""");
        string wrongKey = _cloud.Directory.File("wrong.key");
        // A key of forty equal letters is wrong for the server and easy to search for in the error
        // text below.
        File.WriteAllText(wrongKey, new string('w', 40));

        var badFile = await RunAsync(Admin("put-doc", "GameConfig", "Default Stats", broken));
        var badKey = await RunAsync("delete-doc", "--server", _cloud.BaseAddress.ToString(), "--admin-key-file", wrongKey, "GameConfig", "Default Stats");
        var badName = await RunAsync(Admin("delete-doc", "GameConfig", "../Default Stats"));
        var usage = await RunAsync(Admin("get-doc", "GameConfig"));

        // Exit code 1 stands for a command that was understood but failed, through a bad file, key
        // or name; 2 is for a command line that is itself wrong, here get-doc without a document
        // id.
        Assert.Equal((1, 1, 1, 2), (badFile.Code, badKey.Code, badName.Code, usage.Code));
        Assert.Contains("broken.json", badFile.Errors);
        Assert.Contains("401", badKey.Errors);
        Assert.DoesNotContain(new string('w', 40), badKey.Errors);
        Assert.Contains("may hold only", badName.Errors);
        // One comparison at the end covers all four commands, since a write or delete by any of
        // them would show here.
        ServerScenarios.AssertJsonEqual(known, (await _cloud.GetAsync("GameConfig", "Default Stats", _cloud.AdminAuthorization)).Body);
    }

    [Fact]
    public async Task InitKeysMakesOwnerOnlyFilesOnceAndRotationKeepsTheOldKey()
    {
        string admin = _cloud.Directory.File("keys/admin.key");
        string signing = _cloud.Directory.File("keys/signing-keys.json");

        // Only the admin key's path is given; the signing keys are expected beside it as
        // signing-keys.json.
        Assert.Equal(0, (await RunAsync("init-keys", "--admin-key-file", admin)).Code);
        Assert.Equal(FileModes.OwnerReadWrite, FileModes.Of(admin));
        Assert.Equal(FileModes.OwnerReadWrite, FileModes.Of(signing));
        string adminKey = File.ReadAllText(admin);
        var ring = SigningKeyRingFile(signing);

        // The second run names both files, and neither may change: the admin key's text and the
        // current signing key's id are compared with those from the first run.
        var again = await RunAsync("init-keys", "--admin-key-file", admin, "--signing-keys-file", signing);
        Assert.Contains("Kept the existing", again.Output);
        Assert.Equal(adminKey, File.ReadAllText(admin));
        Assert.Equal(ring.CurrentKeyId, SigningKeyRingFile(signing).CurrentKeyId);
        Assert.DoesNotContain(adminKey.Trim(), again.Output);

        Assert.Equal(0, (await RunAsync("rotate-signing-key", "--signing-keys-file", signing)).Code);
        var rotated = SigningKeyRingFile(signing);
        Assert.NotEqual(ring.CurrentKeyId, rotated.CurrentKeyId);
        // Rotation adds a new current key but leaves the former one in the ring, where it can
        // still be found by its id.
        Assert.Contains(ring.CurrentKeyId, rotated.KeyIds);
        Assert.Equal(FileModes.OwnerReadWrite, FileModes.Of(signing));
    }

    [Fact]
    public async Task ServeRefusesToInventKeysItWasNotGiven()
    {
        var run = await RunAsync("serve", "--store", "sqlite:" + _cloud.Directory.File("x.db"), "--admin-key-file", _cloud.Directory.File("nope.key"));
        Assert.Equal(2, run.Code);
        Assert.Contains("init-keys", run.Errors);
        // A mistyped path must end in a refusal, not in a new key file at that path.
        Assert.False(File.Exists(_cloud.Directory.File("nope.key")));
    }

    /// <summary>
    /// 0 and -3 are whole numbers and are refused all the same, so the range is checked as well as
    /// the form.
    /// </summary>
    [Theory]
    [InlineData("--max-connections", "0")]
    [InlineData("--max-connections", "many")]
    [InlineData("--max-connections-per-address", "-3")]
    [InlineData("--idle-timeout", "1.5")]
    public async Task ServeRefusesConnectionLimitsThatAreNotWholeNumbers(string option, string value)
    {
        string keys = _cloud.Directory.File("limits.key");
        // Valid keys are made first, so the refusal can only be due to the option under test.
        Assert.Equal(0, (await RunAsync("init-keys", "--admin-key-file", keys)).Code);
        var run = await RunAsync("serve", "--store", "sqlite:" + _cloud.Directory.File("x.db"), "--admin-key-file", keys, option, value);
        Assert.Equal(2, run.Code);
        Assert.Contains($"{option} is a whole number", run.Errors);
        // No database file means the options were checked before the store was opened.
        Assert.False(File.Exists(_cloud.Directory.File("x.db")));
    }

    private static Fathom.Cloud.Auth.SigningKeyRing SigningKeyRingFile(string path) => Fathom.Cloud.Auth.SigningKeyRing.Load(path);
}
