namespace Fathom.Game.Progress;

/// <summary>The bests a run can beat, as the report names them and the end screen words them.</summary>
public static class RecordNames
{
    public const string DeepestDive = "DeepestDive";
    public const string BiggestPayout = "BiggestPayout";
    public const string MostFishInRun = "MostFishInRun";

    public static string Words(string record) => record switch
    {
        DeepestDive => "Deepest dive",
        BiggestPayout => "Biggest payout",
        MostFishInRun => "Most fish",
        _ => record,
    };
}
