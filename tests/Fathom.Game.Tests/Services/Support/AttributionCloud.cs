using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Fathom.Cloud;
using Fathom.Cloud.Client;
using Fathom.Game.Data;
using Fathom.Game.Tests.Data.Support;

namespace Fathom.Game.Tests.Services.Support;

/// <summary>
/// A real embedded cloud on loopback that a test can kill and start again on the same data (a restart listens on
/// a new port; the router sends the game's requests to whichever server runs), with the operator's view of it.
/// </summary>
internal sealed class AttributionCloud : IAsyncDisposable
{
    private readonly TempDir _dir;
    private readonly EmbeddedCloudOptions _options;
    private EmbeddedCloud? _server;
    private Uri _current;

    private AttributionCloud(TempDir dir, EmbeddedCloudOptions options, EmbeddedCloud server)
    {
        _dir = dir;
        _options = options;
        _server = server;
        _current = server.BaseAddress;
        Address = server.BaseAddress;
        Router = new CloudRouter(Address, () => _current);
    }

    public Uri Address { get; }
    public CloudRouter Router { get; }
    public string GameDirectory => _dir.Sub("game");

    public static async Task<AttributionCloud> StartAsync(TimeProvider clock)
    {
        var dir = new TempDir();
        var options = new EmbeddedCloudOptions { TimeProvider = clock };
        return new AttributionCloud(dir, options, await EmbeddedCloud.StartAsync(dir.Sub("server"), null, options));
    }

    /// <summary>Points the game at this cloud and signs a player in; answers the player's id.</summary>
    public async Task<string> ConfigureAndSignInAsync()
    {
        Database.Configure(Address, GameDirectory, handler: Router);
        var user = await CloudEndpoint.Client!.Auth.SignInAnonymouslyAsync();
        return user.UserId;
    }

    public async Task KillAsync()
    {
        var server = _server;
        _server = null;
        if (server != null) await server.DisposeAsync();
    }

    public async Task RestartAsync()
    {
        await KillAsync();
        _server = await EmbeddedCloud.StartAsync(_dir.Sub("server"), null, _options);
        _current = _server.BaseAddress;
    }

    /// <summary>Stored events per name, as the operator's count shows them.</summary>
    public async Task<Dictionary<string, long>> EventCountsAsync()
    {
        using var http = AdminClient();
        using var json = JsonDocument.Parse(await http.GetStringAsync("v1/events/counts"));
        return json.RootElement.GetProperty("counts").EnumerateArray()
            .ToDictionary(c => c.GetProperty("name").GetString()!, c => c.GetProperty("count").GetInt64());
    }

    /// <summary>Stores a campaign for a player, as an operator would.</summary>
    public async Task SetCampaignAsync(string userId, string adNetwork)
    {
        using var http = AdminClient();
        var body = JsonSerializer.Serialize(new
        {
            fields = new { ad_network = new { stringValue = adNetwork }, click_id = new { stringValue = "click-" + userId } },
        });
        using var response = await http.PutAsync($"v1/documents/Attribution/{userId}", new StringContent(body, Encoding.UTF8, "application/json"));
        response.EnsureSuccessStatusCode();
    }

    private HttpClient AdminClient()
    {
        var key = File.ReadAllText(_server?.AdminKeyPath ?? throw new InvalidOperationException("the cloud is down")).Trim();
        var http = new HttpClient { BaseAddress = _current };
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Admin", key);
        return http;
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync();
        CloudClient.SetDefaultInstance(null);
        Router.Dispose();
        _dir.Dispose();
    }
}
