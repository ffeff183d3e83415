namespace Fathom.Game.Progress;

/// <summary>What a finished run changed in the player's progress, for the end screen and the report.</summary>
public sealed record RunOutcome(IReadOnlyList<ItemType> NewTiers, IReadOnlyList<string> RecordsBeaten)
{
    public static readonly RunOutcome None = new([], []);

    public bool BeatARecord => RecordsBeaten.Count > 0;
}
