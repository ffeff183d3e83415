using System.Globalization;
using Fathom.Cloud.Client;
using Fathom.Game.Economy;
using Fathom.Game.Foundation;
using Fathom.Game.Services;

namespace Fathom.Game.Data;

public sealed partial class Database
{
    // What the cloud last confirmed, and what writes not yet confirmed would have put there. A write that
    // fails or times out may or may not have landed; the next comparison accepts either.
    private StatsSnapshot? _confirmed;
    private readonly List<StatsSnapshot> _unconfirmed = new();
    // The counters the current record had when this service last set them, and how far the record has been
    // changed in place since: a change that did not come through a save is what the comparison must catch.
    private StatsSnapshot? _expected;
    private StatsSnapshot _changedInPlace;
    private CoalescingRunner? _saves;

    /// <summary>
    /// Makes <paramref name="saveData"/> current at once, so that a change asked for next builds on it, and
    /// saves it. One save runs at a time; saves asked for meanwhile share the next one, which writes the newest
    /// record. The task ends when a write holding this change has landed, or fails with the save that should
    /// have carried it. Each write compares the cloud document with what the game believes it holds. A failure
    /// that passes with time (no connection, timeout, 429, 5xx) waits for the connection and tries again with
    /// back-off until it succeeds; a document changed since this save read it is read and compared again; a
    /// refusal fails the task at once.
    /// </summary>
    public Task Save(UserData saveData)
    {
        ArgumentNullException.ThrowIfNull(saveData);
        EnsureAllFieldsExist(saveData);
        NoteChangesInPlace();
        UserData = saveData;
        _expected = StatsSnapshot.Of(saveData.Stats!);
        _saves ??= new CoalescingRunner(SaveNewest);
        return _saves.Request();
    }

    /// <summary>Saves asked for whose write has not landed or failed yet; the host waits for them when the window closes.</summary>
    public int SavesInFlight => _saves?.Waiting ?? 0;

    private void NoteChangesInPlace()
    {
        if (_expected is not { } expected || UserData?.Stats is not { } stats) return;
        _changedInPlace = _changedInPlace.Plus(StatsSnapshot.Of(stats).Minus(expected));
        _expected = StatsSnapshot.Of(stats);
    }

    private async Task SaveNewest()
    {
        BufferService.Instance?.RequestBuffer();
        try
        {
            var run = new SaveRun();
            for (var retry = 0; ; retry++)
            {
                try
                {
                    await SaveOnce(run);
                    return;
                }
                catch (CloudException e) when (e.IsConflict)
                {
                    // The document changed between this save's read and its write: most likely an earlier
                    // write of ours that the server took late. Read and compare again; wait only if it keeps on.
                    LogWarning("Save: the cloud copy changed since it was read; comparing again.");
                    if (++run.Conflicts > SaveRetry.ConflictsBeforeWaiting) await EngineClock.Delay(SaveRetry.JitteredWait(retry, e));
                }
                catch (Exception e) when (SaveRetry.IsTransient(e))
                {
                    var wait = SaveRetry.JitteredWait(retry, e);
                    LogWarning($"Save failed ({e.Message}); retrying in {wait.TotalSeconds:0.0} s once connected.");
                    await EngineClock.Delay(wait);
                    if (ConnectionService.Instance is { } connection) await connection.WaitForConnection();
                }
            }
        }
        finally
        {
            BufferService.Instance?.ReleaseBuffer();
        }
    }

    /// <summary>What one save has done so far, over all its tries.</summary>
    private sealed class SaveRun
    {
        public bool FoundMismatch;
        public int Conflicts;
    }

    private async Task SaveOnce(SaveRun run)
    {
        var document = UserDocument();
        var snapshot = await NetworkRequest.Run(t => document.GetSnapshotAsync(t));
        if (!snapshot.Exists) throw new InvalidOperationException($"The user document {document.Path} does not exist.");
        var cloud = DocumentForms.ReadUserData(snapshot.ToDictionary()!);
        EnsureAllFieldsExist(cloud);
        var current = UserData ?? throw new InvalidOperationException("There is no current user data to compare with.");
        EnsureAllFieldsExist(current);
        NoteChangesInPlace();

        var cloudStats = StatsSnapshot.Of(cloud.Stats!);
        var believed = Believed(cloudStats, current);
        var mismatches = Mismatches(cloudStats, believed);
        if (mismatches.Count > 0)
        {
            LogWarning("Stats data mismatch detected in: " + string.Join(", ", mismatches.Select(m => StatsSnapshot.FieldNames[m])) + "!");
            foreach (var m in mismatches)
            {
                var name = StatsSnapshot.FieldNames[m];
                var server = cloudStats[m].ToString(CultureInfo.InvariantCulture);
                var client = believed[m].ToString(CultureInfo.InvariantCulture);
                LogWarning($"{name} - Server: {server}, Client: {client}");
                EventService.Database.OnMismatchDetected.Raise(this);
                TenjinService.Instance?.SendCheatEvent(name, server, client);
            }
            current.Stats = cloud.Stats;
            current.Security!.Cheater = true;
            _expected = cloudStats;
            run.FoundMismatch = true;
        }
        _confirmed = cloudStats;
        _changedInPlace = StatsSnapshot.Zero;

        var time = TimeApiService.Instance ?? throw new InvalidOperationException("There is no network time service.");
        // The read's own answer dates the save: one request fewer than asking the time endpoint.
        var now = await time.GetCurrentTime(snapshot.ServerTime);

        // Nothing awaits from here to the write: it carries the newest record, and with it every save asked for so far.
        NoteChangesInPlace();
        var record = UserData!;
        if (cloud.Stats!.ReachLevel < record.Stats!.ReachLevel) UpdateHighestReachEvent(record);
        var rewardedView = ResourceService.Instance?.IncreaseRvCount;
        if (rewardedView is not null)
        {
            if (rewardedView.Value) record.Stats.RvCount = UserData.StatsData.SaturatingAdd(record.Stats.RvCount, 1);
            rewardedView.Value = false;
        }
        record.Application!.LastTimestamp = now;

        var written = StatsSnapshot.Of(record.Stats);
        _expected = written;
        var body = DocumentForms.ToFields(record);
        _unconfirmed.Add(written);
        _saves?.TakeIn();
        // Only over the version just compared: a write of ours that the server takes after we gave up on it
        // is then refused instead of undoing newer progress.
        await NetworkRequest.Run(t => document.SetIfUnchangedAsync(body, snapshot, t));
        Confirmed(written);
        Log("Server User Data Updated");
        if (run.FoundMismatch) EventService.Resource.OnMenuResourceChanged.Raise(this);
    }

    /// <summary>
    /// What the game believes the cloud holds, plus any change made in place since: the cloud's counters when
    /// they are the last confirmed ones or those of a write of ours not yet confirmed, else those of our latest
    /// write. Without a confirmed copy (a record set from outside) the current record itself.
    /// </summary>
    private StatsSnapshot Believed(StatsSnapshot cloud, UserData current)
    {
        if (_confirmed is not { } confirmed) return StatsSnapshot.Of(current.Stats!);
        var known = cloud == confirmed || _unconfirmed.Contains(cloud);
        var stored = known ? cloud : _unconfirmed.Count > 0 ? _unconfirmed[^1] : confirmed;
        return stored.Plus(_changedInPlace);
    }

    /// <summary>Indexes of the compared fields whose cloud value differs from what the game believes is there.</summary>
    private static List<int> Mismatches(StatsSnapshot cloud, StatsSnapshot believed)
    {
        var differing = new List<int>();
        for (var i = 0; i < StatsSnapshot.FieldNames.Length; i++)
            if (cloud[i] != believed[i]) differing.Add(i);
        return differing;
    }

    /// <summary>Raises the highest milestone reached; settings that cannot name the milestones skip only this step.</summary>
    private void UpdateHighestReachEvent(UserData record)
    {
        List<int> milestones;
        try
        {
            milestones = (GameSettings?.Events ?? throw new InvalidOperationException("the settings have no Events group")).SortedReachEvents();
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            LogError($"Save: milestones skipped - {e.Message}");
            return;
        }
        var reach = record.Stats!.ReachLevel;
        var reached = 0;
        foreach (var m in milestones)
            if (m <= reach) reached = m;
        if (record.Stats.HighestReachEvent >= reached) return;
        record.Stats.HighestReachEvent = reached;
        TenjinService.Instance?.SendReachEvent(record.Security!.Cheater, reached);
        Log($"Updated HighestReachEvent to {reached}");
    }

    /// <summary>A record just read from or written to the cloud becomes the current one.</summary>
    private void Confirmed(UserData record)
    {
        _expected = StatsSnapshot.Of(record.Stats!);
        _changedInPlace = StatsSnapshot.Zero;
        Confirmed(_expected.Value);
    }

    /// <summary>The cloud now holds these counters, and so does the current record unless changed since.</summary>
    private void Confirmed(StatsSnapshot stats)
    {
        _confirmed = stats;
        _unconfirmed.Clear();
    }
}
