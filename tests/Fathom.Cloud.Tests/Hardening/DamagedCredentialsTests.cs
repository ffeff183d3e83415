/*
 * Starts a client three times over a damaged credentials file while the clock stands still, and
 * checks that each damaged file is set aside under a name of its own. Names made from the time
 * alone would collide here, and a file would be lost.
 */
using Fathom.Cloud.Client;
using Fathom.Cloud.Tests.Support;
using Microsoft.Extensions.Time.Testing;
using Xunit;

namespace Fathom.Cloud.Tests.Hardening;

public sealed class DamagedCredentialsTests
{
    [Fact]
    public void DamagedFilesFoundInTheSameSecondAreAllKeptAside()
    {
        // A clock that stands still, as the headless game's virtual clock does at every launch.
        using var directory = new TempDirectory();
        var time = new FakeTimeProvider(new DateTimeOffset(2024, 1, 1, 0, 0, 0, TimeSpan.Zero));
        string file = directory.File("cloud-user.json");
        // Three kinds of damage: JSON cut short, an empty file, and whole JSON whose token has the
        // wrong form.
        var contents = new[] { "{\"Uid\": \"first", "", "{\"Uid\": \"third\", \"Token\": \"no dots\"}" };
        foreach (string content in contents)
        {
            File.WriteAllText(file, content);
            using var client = new CloudClient(new CloudClientOptions { BaseAddress = new Uri("http://127.0.0.1:9/"), DataDirectory = directory.Path, TimeProvider = time });
            Assert.NotNull(client.Auth.CredentialsProblem);
            Assert.Null(client.Auth.CurrentUser);
        }

        var kept = Directory.GetFiles(directory.Path, "cloud-user.json.unreadable-*").Select(File.ReadAllText).Order(StringComparer.Ordinal);
        // Both sides are sorted, since the directory listing promises no order.
        Assert.Equal(contents.Order(StringComparer.Ordinal), kept);
        Assert.False(File.Exists(file));
    }
}
