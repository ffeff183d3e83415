using System.Text.Json;
using Fathom.Cloud.Client.IO;

namespace Fathom.Game.Services.StandIns;

/// <summary>The player's consent answer in the data directory: "accepted" or "rejected" and when it was given.</summary>
public sealed class ConsentStore(string dataDirectory)
{
    public const string FileName = "consent.json";
    public const string Accepted = "accepted";
    public const string Rejected = "rejected";

    public string Path { get; } = System.IO.Path.Combine(dataDirectory, FileName);

    /// <summary>The stored answer (true: accepted), null when none was stored; throws <see cref="InvalidDataException"/> for a damaged file.</summary>
    public bool? Read()
    {
        if (!RegularFile.Exists(Path)) return null;
        try
        {
            var record = JsonSerializer.Deserialize<Record>(ReadRegular());
            return record?.choice switch
            {
                Accepted => true,
                Rejected => false,
                _ => throw new InvalidDataException($"{Path} holds no known choice"),
            };
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{Path} is not valid JSON: {e.Message}", e);
        }
    }

    private byte[] ReadRegular()
    {
        try
        {
            return RegularFile.ReadAll(Path, 64 * 1024);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{Path} cannot be read: {e.Message}", e);
        }
    }

    public void Write(bool accepted, DateTimeOffset at)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        PrivateFile.WriteAtomic(Path, JsonSerializer.SerializeToUtf8Bytes(new Record(accepted ? Accepted : Rejected, at)));
    }

    // Lower-case names: the file is ours and stays readable by people.
    private sealed record Record(string? choice, DateTimeOffset? time);
}
