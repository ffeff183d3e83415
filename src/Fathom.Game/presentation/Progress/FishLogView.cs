/*
 * Fills the log's rows and record lines from the player's saved progress. Enabling the component
 * runs Refresh, which takes the current progress or a blank one, has its missing fields filled in,
 * then rewrites each row, the discovered total and the records. Nothing here watches for changes,
 * so progress made while the screen is open shows only after another Refresh.
 */
using System.Globalization;
using Fathom.Engine.UI;
using Fathom.Game.Data;
using Fathom.Game.Progress;

namespace Fathom.Game.Presentation.Progress;

/// <summary>The fish log screen: each type with its picture and catches, a dark "???" until first caught, and the records.</summary>
public sealed class FishLogView : Component
{
    /// <summary>The tint that turns a picture into a silhouette.</summary>
    public static readonly Color Silhouette = new(0.04f, 0.09f, 0.2f, 0.88f);

    public List<FishLogRow> Rows = new();
    public Text? Found;
    /// <summary>The record values in <see cref="RecordLines"/> order.</summary>
    public List<Text> RecordValues = new();

    /// <summary>
    /// Values are matched to RecordValues by position, so reordering these entries means reordering
    /// the texts too. The lambdas read Records without a null check and rely on Refresh having
    /// filled it.
    /// </summary>
    public static readonly IReadOnlyList<(string Caption, Func<UserData.ProgressData, string> Value)> RecordLines =
    [
        ("Deepest dive", p => $"{Whole(p.Records!.DeepestDive)} m"),
        ("Biggest payout", p => UIView.CurrencyText(p.Records!.BiggestPayout)),
        ("Most fish in a run", p => Whole(p.Records!.MostFishInRun)),
        ("Runs played", p => Whole(p.Records!.RunsPlayed)),
        ("Fish caught", p => Whole(p.Records!.FishCaught)),
        ("Goals claimed", p => Whole(p.GoalsClaimed)),
    ];

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var progress = ProgressKeeper.Current ?? new UserData.ProgressData();
        // Must come before the reads below, which take Catches and Records as present even on
        // blank progress.
        Database.EnsureAllFieldsExist(progress);
        var found = 0;
        foreach (var row in Rows)
        {
            var entry = progress.Catches!.GetValueOrDefault(row.Type.ToString());
            var caught = entry is { Count: > 0 };
            // Tier0 is the obstacle: its row lights up once caught, but it does not count as a
            // discovered fish.
            if (caught && row.Type != ItemType.Tier0) found++;
            row.Picture.Color = caught ? Color.White : Silhouette;
            row.Name.Content = caught ? FishNames.Name(row.Type) : "???";
            row.Detail.Content = caught
                ? $"Deepest {Whole(entry!.DeepestCatch)} m  ·  first {Date(entry.FirstCaught)}"
                : row.Type == ItemType.Tier0 ? "Not met yet. Lucky you!" : "Not caught yet";
            row.Count.Content = caught ? "x" + Whole(entry!.Count) : "";
            row.CountPill.SceneObject.SetActive(caught);
        }
        // LogOrder has six types including Tier0, so the total shown is 6 - 1 = 5.
        if (Found is not null) Found.Content = $"{found} of {FishNames.LogOrder.Count - 1} fish discovered";
        for (var i = 0; i < RecordValues.Count && i < RecordLines.Count; i++) RecordValues[i].Content = RecordLines[i].Value(progress);
    }

    private static string Whole(int n) => n.ToString("N0", CultureInfo.InvariantCulture);

    private static string Date(Timestamp t) =>
        t.IsZero ? "long ago" : t.ToDateTimeOffset().ToString("d MMM yyyy", CultureInfo.InvariantCulture);
}
