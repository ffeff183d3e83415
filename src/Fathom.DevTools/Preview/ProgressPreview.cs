/*
 * Supplies the progress side of the screens preview: a keeper with a small goal table, a filled-in
 * fish log with records and goals, and the views that show them. ScreensPreview.Build adds the
 * keeper before it activates the scene, fills the user data after that, and only then calls Open.
 * The numbers in Fill and Open belong together, since the run played for "endnew" is measured
 * against the records set in Fill.
 */
using System.Numerics;
using Fathom.Engine.Assets;
using Fathom.Engine.UI;
using Fathom.Game.Data;
using Fathom.Game.Foundation;
using Fathom.Game.Presentation;
using Fathom.Game.Progress;
using Fathom.Game;
using Fathom.Game.Economy;

namespace Fathom.DevTools.Preview;

/// <summary>Made-up fish log, records and goals for the screens preview, and the views that bring them up.</summary>
internal static class ProgressPreview
{
    /// <summary>
    /// ScreensPreview appends these names to its own list, so a name added here also needs a case
    /// in Open; without one it passes the name check and brings nothing up.
    /// </summary>
    public static readonly string[] Views = ["fishlog", "goals", "endnew"];

    private const string Table = """
        { "Entries": [
          { "Kind": "CatchTier", "Tier": "Tier3", "Base": 5, "Reward": 150 },
          { "Kind": "ReachDepth", "Base": 120, "Step": 10, "Reward": 200 },
          { "Kind": "EarnInRun", "Base": 1000, "Step": 10, "Reward": 250 } ] }
        """;

    /// <summary>
    /// The table goes through the strict tuning loader, so a misspelt key or kind throws a
    /// TuningAssetException here, before the keeper joins the scene.
    /// </summary>
    public static void AddKeeper(Scene scene) =>
        scene.CreateObject("ProgressKeeper").AddComponent(new ProgressKeeper { _goalTable = TuningAssetLoader.Parse<GoalTable>(Table, "preview") });

    public static void Fill(UserData user)
    {
        var p = user.Progress!;
        var day = Timestamp.FromDateTimeOffset(new DateTimeOffset(2026, 12, 20, 9, 0, 0, TimeSpan.Zero));
        p.Catches!["Tier1"] = new UserData.CatchLogData { Count = 48, DeepestCatch = 86, FirstCaught = day };
        p.Catches["Tier2"] = new UserData.CatchLogData { Count = 21, DeepestCatch = 79, FirstCaught = day };
        p.Catches["Tier3"] = new UserData.CatchLogData { Count = 7, DeepestCatch = 84, FirstCaught = Timestamp.FromDateTimeOffset(new DateTimeOffset(2026, 12, 22, 9, 0, 0, TimeSpan.Zero)) };
        p.Catches["Tier0"] = new UserData.CatchLogData { Count = 5, DeepestCatch = 60, FirstCaught = day };
        // FishCaught is the sum of the Tier1 to Tier3 counts, 48 + 21 + 7 = 76.
        p.Records = new UserData.RecordsData { DeepestDive = 80, BiggestPayout = 1120, MostFishInRun = 6, RunsPlayed = 23, FishCaught = 76 };
        p.GoalsClaimed = 4;
        // Targets and rewards repeat the Base and Reward values of the table. The first goal is
        // complete at 5 of 5, the others are under way at 87 of 120 and 640 of 1000.
        p.Goals = [Goal(GoalKind.CatchTier, 3, 5, 5, 150), Goal(GoalKind.ReachDepth, 0, 120, 87, 200), Goal(GoalKind.EarnInRun, 0, 1000, 640, 250)];
    }

    private static UserData.GoalData Goal(GoalKind kind, int tier, int target, int progress, int reward) =>
        new() { Kind = kind.ToString(), Tier = tier, Target = target, Progress = progress, Reward = reward };

    /// <returns>False when the view is not one of these.</returns>
    public static bool Open(string view, Component sender, UIView screens, UIElementMediator elements, Transform ui)
    {
        switch (view)
        {
            case "fishlog":
            case "goals":
                var canvas = ui.Find(view == "fishlog" ? "FishLog" : "Goals")!.SceneObject.GetComponent<Canvas>()!;
                screens.ToggleOnTop(canvas, elements.Canvas.Menu!, offTween: false);
                return true;
            case "endnew":
                EventService.Level.OnStart.Raise(sender);
                // 1360 is above the BiggestPayout of 1120 from Fill, and the reach of -96 below
                // goes past its DeepestDive of 80.
                if (ResourceService.Instance is { } resources) resources.LevelCurrency.Value = 1360;
                EventService.Player.OnNewTrackedReach.Raise(sender, -96);
                // Tier4 and Tier5 have no entry in the log from Fill, while Tier1 has one, and its
                // 70 here stays short of the 86 recorded there.
                foreach (var (type, y) in new[] { (ItemType.Tier4, -91f), (ItemType.Tier1, -70f), (ItemType.Tier5, -88f) })
                {
                    EventService.Item.OnItemCollected.Raise(sender, type, new Vector2(0, y));
                    EventService.Resource.OnCollectedItemValueProccessed.Raise(sender, type, 100, new Vector2(0, y));
                }
                EventService.Level.OnEnd.Raise(sender);
                EventService.Player.OnParked.Raise(sender);
                return true;
            default:
                return false;
        }
    }
}
