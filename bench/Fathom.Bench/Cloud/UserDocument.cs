using System.Text;
using Fathom.Cloud.Client.Values;

namespace Fathom.Bench.Cloud;

/// <summary>A user progress document shaped like the game's, padded to 1 KiB in the typed encoding.</summary>
internal static class UserDocument
{
    public const int Size = 1024;

    /// <summary>The fields object (what stores keep) for one save.</summary>
    public static string Fields(int currency) => Encoding.UTF8.GetString(TypedJson.WriteFields(Build(currency)));

    /// <summary>The request body for one save.</summary>
    public static byte[] Body(int currency) => TypedJson.WriteDocument(Build(currency));

    private static Dictionary<string, object?> Build(int currency)
    {
        var fields = Shape(currency, "");
        int padding = Size - TypedJson.WriteDocument(fields).Length;
        return Shape(currency, new string('c', Math.Max(0, padding)));
    }

    private static Dictionary<string, object?> Shape(int currency, string clickId) => new()
    {
        ["Application"] = new Dictionary<string, object?> { ["CurrentVersion"] = 1L, ["LastTimestamp"] = new CloudTimestamp(1_704_067_200, 0) },
        ["Security"] = new Dictionary<string, object?> { ["Cheater"] = false },
        ["Stats"] = new Dictionary<string, object?>
        {
            // Fixed width so every save of the run has the same size.
            ["TotalCurrency"] = 1_000_000_000L + currency % 1_000_000_000,
            ["ReachLevel"] = 10L, ["SpaceLevel"] = 3L, ["RvCount"] = 0L, ["HighestReachEvent"] = 0L, ["TotalSessions"] = 1L,
        },
        ["Tenjin"] = new Dictionary<string, object?> { ["AdNetwork"] = "organic", ["AdvertisementId"] = "", ["ClickId"] = clickId },
        ["Features"] = new Dictionary<string, object?> { ["LastDailyGiftClaim"] = new CloudTimestamp(0, 0) },
    };
}
