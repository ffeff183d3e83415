using System.Text.Json;
using Fathom.Cloud.Client.IO;

namespace Fathom.Game.Services.StandIns;

/// <summary>
/// The events not yet accepted by the server, in a file in the data directory that is rewritten whole (and
/// synced) on every change, so an event is on disk before its send call returns and leaves only once accepted.
/// A damaged file is set aside, never overwritten.
/// </summary>
public sealed class AttributionQueue
{
    public const string FileName = "attribution-queue.json";
    public const string RefusedFileName = "attribution-refused.json";

    /// <summary>Far above what a player who stays offline for months queues; a larger file is not ours.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    private readonly List<AttributionEvent> _events;
    private readonly TimeProvider _time;

    public AttributionQueue(string dataDirectory, TimeProvider time)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        Directory.CreateDirectory(dataDirectory);
        _time = time;
        Path = System.IO.Path.Combine(dataDirectory, FileName);
        RefusedPath = System.IO.Path.Combine(dataDirectory, RefusedFileName);
        _events = Load(Path, time, out var problem);
        LoadProblem = problem;
    }

    public string Path { get; }
    public string RefusedPath { get; }

    /// <summary>Why the file found at start was set aside, or null.</summary>
    public string? LoadProblem { get; }

    public int Count => _events.Count;
    public IReadOnlyList<AttributionEvent> Events => _events;

    public void Add(AttributionEvent e)
    {
        _events.Add(e);
        Persist();
    }

    /// <summary>Up to <paramref name="max"/> of the oldest events a user may send: theirs, and those queued before anyone signed in.</summary>
    public List<AttributionEvent> Next(string user, int max) =>
        _events.Where(e => e.User is null || e.User == user).Take(max).Select(e => e with { User = user }).ToList();

    public void Remove(IEnumerable<string> ids)
    {
        var gone = ids.ToHashSet(StringComparer.Ordinal);
        if (_events.RemoveAll(e => gone.Contains(e.Id)) > 0) Persist();
    }

    /// <summary>Moves events the server will never take to a file of their own, kept for a person to look at.</summary>
    public void SetAside(IReadOnlyList<AttributionEvent> refused)
    {
        // A damaged file of refused events must not stop delivery: it is kept as it is and a new one begun.
        var kept = Load(RefusedPath, _time, out var problem);
        if (problem != null) EngineLog.LogError("Attribution: " + problem);
        kept.AddRange(refused);
        PrivateFile.WriteAtomic(RefusedPath, JsonSerializer.SerializeToUtf8Bytes(kept));
        Remove(refused.Select(e => e.Id));
    }

    private void Persist() => PrivateFile.WriteAtomic(Path, JsonSerializer.SerializeToUtf8Bytes(_events));

    private static List<AttributionEvent> Load(string path, TimeProvider time, out string? problem)
    {
        problem = null;
        if (!RegularFile.Exists(path)) return new List<AttributionEvent>();
        try
        {
            return ReadList(path);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            var keptAs = DamagedFile.KeepAside(path, "damaged", time);
            var what = path.EndsWith(RefusedFileName, StringComparison.Ordinal) ? "The file of refused attribution events" : "The attribution queue";
            problem = $"{what} {path} could not be read ({e.Message}); it was kept as {keptAs}.";
            return new List<AttributionEvent>();
        }
    }

    private static List<AttributionEvent> ReadList(string path)
    {
        var list = JsonSerializer.Deserialize<List<AttributionEvent>>(RegularFile.ReadAll(path, MaxFileBytes))
                   ?? throw new InvalidDataException("it is empty");
        if (list.Any(e => e is null || string.IsNullOrEmpty(e.Id) || string.IsNullOrEmpty(e.Name) || e.Value is null))
            throw new InvalidDataException("it holds an event without id, name or value");
        return list;
    }
}
