using System.Text.Json.Nodes;
using Fathom.Cloud;
using Fathom.Cloud.Client.Documents;
using Fathom.Game.Data;

namespace Fathom.Game.Tests.Data.Support;

/// <summary>
/// A real embedded cloud server on loopback with its own temp data directory, seeded from the repository's
/// assets/cloud (optionally edited), that a test can kill and start again on the same data.
/// </summary>
internal sealed class TestCloud : IAsyncDisposable
{
    private readonly TempDir _dir;
    private readonly string _seeds;
    private readonly EmbeddedCloudOptions _options;
    private EmbeddedCloud? _server;
    private Uri _current;

    private TestCloud(TempDir dir, string seeds, EmbeddedCloudOptions options, EmbeddedCloud server)
    {
        _dir = dir;
        _seeds = seeds;
        _options = options;
        _server = server;
        _current = server.BaseAddress;
        Address = server.BaseAddress;
        Router = new CloudRouter(server.BaseAddress, () => _current);
    }

    /// <summary>The address the game is configured with; the router forwards it to the running server.</summary>
    public Uri Address { get; }
    public CloudRouter Router { get; }
    public string ClientDirectory => _dir.Sub("client");

    /// <param name="editSettings">Changes to the "Game Settings" seed before the server first starts.</param>
    public static async Task<TestCloud> StartAsync(TimeProvider clock, Action<JsonObject>? editSettings = null)
    {
        var dir = new TempDir();
        var seeds = dir.Sub("seeds");
        Directory.CreateDirectory(seeds);
        foreach (var file in Directory.GetFiles(TestPaths.CloudSeeds, "*.json"))
            File.Copy(file, Path.Combine(seeds, Path.GetFileName(file)));
        if (editSettings != null)
        {
            var path = Path.Combine(seeds, "GameSettings.json");
            var settings = JsonNode.Parse(await File.ReadAllTextAsync(path))!.AsObject();
            editSettings(settings);
            await File.WriteAllTextAsync(path, settings.ToJsonString());
        }
        var options = new EmbeddedCloudOptions { TimeProvider = clock };
        var server = await EmbeddedCloud.StartAsync(dir.Sub("server"), seeds, options);
        return new TestCloud(dir, seeds, options, server);
    }

    /// <summary>The running server's admin key, as the desktop host hands it to the game it runs the server for.</summary>
    public string AdminKey => File.ReadAllText((_server ?? throw new InvalidOperationException("the server is not running")).AdminKeyPath).Trim();

    /// <summary>Any document, read as the server's operator; null when it does not exist.</summary>
    public async Task<Dictionary<string, object?>?> ReadAsOperator(string collection, string id)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(_current, $"v1/documents/{collection}/{id}"));
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Admin", AdminKey);
        using var response = await http.SendAsync(request);
        if (response.StatusCode == System.Net.HttpStatusCode.NotFound) return null;
        response.EnsureSuccessStatusCode();
        return Fathom.Cloud.Client.Values.TypedJson.ReadDocument(await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>Points the game at this server, as the host does before it builds the scene.</summary>
    public void Configure() => Database.Configure(Address, ClientDirectory, handler: Router);

    public async Task KillAsync()
    {
        var server = _server;
        _server = null;
        if (server != null) await server.DisposeAsync();
    }

    public async Task RestartAsync()
    {
        await KillAsync();
        _server = await EmbeddedCloud.StartAsync(_dir.Sub("server"), _seeds, _options);
        _current = _server.BaseAddress;
    }

    /// <summary>The stored user document, read with the game's own signed-in client.</summary>
    public static async Task<Dictionary<string, object?>?> ReadUserDocument(string userId)
    {
        var snapshot = await CloudDatabase.DefaultInstance.Document(Database.UserDataCollection, userId).GetSnapshotAsync();
        return snapshot.ToDictionary();
    }

    public static async Task<UserData> ReadUserData(string userId) =>
        DocumentForms.ReadUserData(await ReadUserDocument(userId) ?? throw new InvalidOperationException("no user document"));

    public static Task DeleteUserDocument(string userId) =>
        CloudDatabase.DefaultInstance.Document(Database.UserDataCollection, userId).DeleteAsync();

    public async ValueTask DisposeAsync()
    {
        await KillAsync();
        CloudEndpoint.Reset();
        Router.Dispose();
        _dir.Dispose();
    }
}
