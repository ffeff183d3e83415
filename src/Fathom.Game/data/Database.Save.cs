using System.Globalization;
using Fathom.Cloud.Client;
using Fathom.Engine;
using Fathom.Game.Economy;
using Fathom.Game.Foundation;
using Fathom.Game.Services;

namespace Fathom.Game.Data;

public sealed partial class Database
{
    // What the cloud last confirmed, and what a write not yet confirmed would have put there. A write that
    // fails or times out may or may not have landed; the next comparison accepts either.
    private StatsSnapshot? _confirmed;
    private StatsSnapshot? _unconfirmed;

    /// <summary>
    /// Compares the cloud document with the current record, writes <paramref name="saveData"/> and makes it
    /// current. A failure that passes with time (no connection, timeout, 429, 5xx) waits for the connection
    /// and tries again with back-off until it succeeds; a document changed since this save read it is read and
    /// compared again; a refusal fails the task at once.
    /// </summary>
    public async Task Save(UserData saveData)
    {
        ArgumentNullException.ThrowIfNull(saveData);
        BufferService.Instance?.RequestBuffer();
        SavesInFlight++;
        try
        {
            var run = new SaveRun();
            for (var retry = 0; ; retry++)
            {
                try
                {
                    await SaveOnce(saveData, run);
                    return;
                }
                catch (CloudException e) when (e.IsConflict)
                {
                    // The document changed between this save's read and its write: most likely an earlier
                    // write of ours that the server took late. Read and compare again; wait only if it keeps on.
                    LogWarning("Save: the cloud copy changed since it was read; comparing again.");
                    if (++run.Conflicts > SaveRetry.ConflictsBeforeWaiting) await EngineClock.Delay(SaveRetry.WaitBefore(retry, e));
                }
                catch (Exception e) when (SaveRetry.IsTransient(e))
                {
                    var wait = SaveRetry.WaitBefore(retry, e);
                    LogWarning($"Save failed ({e.Message}); retrying in {wait.TotalSeconds:0} s once connected.");
                    await EngineClock.Delay(wait);
                    if (ConnectionService.Instance is { } connection) await connection.WaitForConnection();
                }
            }
        }
        finally
        {
            SavesInFlight--;
            BufferService.Instance?.ReleaseBuffer();
        }
    }

    /// <summary>Saves begun and not yet ended, retries included; the host waits for them when the window closes.</summary>
    public int SavesInFlight { get; private set; }

    /// <summary>What one save has done so far, over all its tries.</summary>
    private sealed class SaveRun
    {
        public bool FoundMismatch;
        public int Conflicts;
    }

    private async Task SaveOnce(UserData saveData, SaveRun run)
    {
        var document = UserDocument();
        var snapshot = await NetworkRequest.Run(t => document.GetSnapshotAsync(t));
        if (!snapshot.Exists) throw new InvalidOperationException($"The user document {document.Path} does not exist.");
        var cloud = DocumentForms.ReadUserData(snapshot.ToDictionary()!);
        EnsureAllFieldsExist(cloud);
        EnsureAllFieldsExist(saveData);
        var current = UserData ?? throw new InvalidOperationException("There is no current user data to compare with.");
        EnsureAllFieldsExist(current);

        var cloudStats = StatsSnapshot.Of(cloud.Stats!);
        var currentStats = StatsSnapshot.Of(current.Stats!);
        var mismatches = Mismatches(cloudStats, currentStats);
        if (mismatches.Count > 0)
        {
            LogWarning("Stats data mismatch detected in: " + string.Join(", ", mismatches.Select(m => StatsSnapshot.FieldNames[m])) + "!");
            foreach (var m in mismatches)
            {
                var name = StatsSnapshot.FieldNames[m];
                var server = cloudStats[m].ToString(CultureInfo.InvariantCulture);
                var client = currentStats[m].ToString(CultureInfo.InvariantCulture);
                LogWarning($"{name} - Server: {server}, Client: {client}");
                EventService.Database.OnMismatchDetected.Raise(this);
                TenjinService.Instance?.SendCheatEvent(name, server, client);
            }
            saveData.Stats = cloud.Stats;
            saveData.Security!.Cheater = true;
            run.FoundMismatch = true;
        }

        // From here memory may be ahead of the cloud until the write is confirmed.
        UserData = saveData;
        _unconfirmed = StatsSnapshot.Of(saveData.Stats!);
        if (cloud.Stats!.ReachLevel < saveData.Stats!.ReachLevel) UpdateHighestReachEvent(saveData);

        var rewardedView = ResourceService.Instance?.IncreaseRvCount;
        if (rewardedView is not null)
        {
            if (rewardedView.Value) saveData.Stats.RvCount = UserData.StatsData.SaturatingAdd(saveData.Stats.RvCount, 1);
            rewardedView.Value = false;
        }

        var time = TimeApiService.Instance ?? throw new InvalidOperationException("There is no network time service.");
        // The read's own answer dates the save: one request fewer than asking the time endpoint.
        saveData.Application!.LastTimestamp = await time.GetCurrentTime(snapshot.ServerTime);

        var written = StatsSnapshot.Of(saveData.Stats);
        var body = DocumentForms.ToFields(saveData);
        _unconfirmed = written;
        // Only over the version just compared: a write of ours that the server takes after we gave up on it
        // is then refused instead of undoing newer progress.
        await NetworkRequest.Run(t => document.SetIfUnchangedAsync(body, snapshot, t));
        _confirmed = written;
        _unconfirmed = null;
        Log("Server User Data Updated");
        if (run.FoundMismatch) EventService.Resource.OnMenuResourceChanged.Raise(this);
    }

    /// <summary>
    /// Indexes of the compared fields whose cloud value differs from the current record's. A cloud copy that
    /// still holds the last confirmed counters is no mismatch while the current record is exactly the one
    /// whose write was lost: memory is ahead of the cloud through no fault of the player's.
    /// </summary>
    private List<int> Mismatches(StatsSnapshot cloud, StatsSnapshot current)
    {
        var differing = new List<int>();
        if (cloud == current) return differing;
        if (_unconfirmed == current && _confirmed == cloud) return differing;
        for (var i = 0; i < StatsSnapshot.FieldNames.Length; i++)
            if (cloud[i] != current[i]) differing.Add(i);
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

    private void Confirmed(UserData record)
    {
        _confirmed = StatsSnapshot.Of(record.Stats!);
        _unconfirmed = null;
    }
}
