using System.Net.Http.Headers;
using System.Text.Json;
using Fathom.Cloud.Client.Transport;

namespace Fathom.Cloud.Client.Auth;

/// <summary>The sign-in service: the user kept on this device, and anonymous sign-in.</summary>
public sealed class CloudAuth
{
    private readonly CloudTransport _transport;
    private readonly CredentialStore _store;
    private Credentials? _credentials;
    private Task<CloudUser>? _signingIn;

    internal CloudAuth(CloudTransport transport, CredentialStore store)
    {
        _transport = transport;
        _store = store;
        _credentials = store.Load(out string? problem);
        CredentialsProblem = problem;
    }

    public static CloudAuth DefaultInstance => CloudClient.DefaultInstance.Auth;

    /// <summary>The user already signed in on this device, or null.</summary>
    public CloudUser? CurrentUser => _credentials is { } c ? new CloudUser(c.Uid, c.DisplayName) : null;

    /// <summary>Why a saved sign-in was set aside when the client started, or null.</summary>
    public string? CredentialsProblem { get; private set; }

    public string CredentialsPath => _store.Path;

    /// <summary>
    /// Signs a new anonymous user in and keeps the credentials. With a user already signed in it returns that
    /// user: a second account would leave the first one's progress unreachable.
    /// </summary>
    public Task<CloudUser> SignInAnonymouslyAsync(CancellationToken cancellationToken = default)
    {
        if (CurrentUser is { } user)
            return Task.FromResult(user);
        if (_signingIn is { IsCompleted: false } running)
            return running;
        return _signingIn = SignInCoreAsync(cancellationToken);
    }

    /// <summary>Forgets the signed-in user on this device. Its progress stays on the server, out of reach.</summary>
    public void SignOut()
    {
        _store.Delete();
        _credentials = null;
    }

    internal AuthenticationHeaderValue Authorization() =>
        _credentials is { } c
            ? new AuthenticationHeaderValue("Bearer", c.Token)
            : throw new CloudException("No user is signed in; sign in before reading or writing documents.", isTransient: false);

    private async Task<CloudUser> SignInCoreAsync(CancellationToken cancellationToken)
    {
        var address = new Uri(_transport.BaseAddress, "v1/auth/anonymous");
        var response = await _transport.SendAsync(HttpMethod.Post, address, null, [], cancellationToken);
        if (!response.IsSuccess)
            throw CloudTransport.Failure(response, "Anonymous sign-in");
        var answer = ReadAnswer(response.Body);
        try
        {
            _store.Save(answer);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new CloudException($"Signed in, but the sign-in could not be kept in {_store.Path}: {ex.Message}", isTransient: false, innerException: ex);
        }
        _credentials = answer;
        CredentialsProblem = null;
        return new CloudUser(answer.Uid, answer.DisplayName);
    }

    private static Credentials ReadAnswer(byte[] body)
    {
        try
        {
            using var json = JsonDocument.Parse(body);
            var root = json.RootElement;
            string? uid = root.GetProperty("uid").GetString();
            string? token = root.GetProperty("token").GetString();
            string displayName = root.TryGetProperty("displayName", out var name) ? name.GetString() ?? "" : "";
            if (string.IsNullOrEmpty(uid) || string.IsNullOrEmpty(token))
                throw new CloudException("The sign-in answer lacks a user id or token.", isTransient: true);
            return new Credentials(uid, displayName, token);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new CloudException("The sign-in answer was not understood.", isTransient: true, innerException: ex);
        }
    }
}
