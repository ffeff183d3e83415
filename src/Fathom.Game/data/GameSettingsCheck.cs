namespace Fathom.Game.Data;

/// <summary>
/// Faults of a loaded settings record that would break a feature later: each problem names its field,
/// the loader logs it and the game plays on with what it has.
/// </summary>
public static class GameSettingsCheck
{
    public static List<string> Problems(GameSettings settings)
    {
        var problems = new List<string>();
        // An absent Application group has a line of its own in the loader.
        Require(settings.Advertising, "Advertising", problems);
        Require(settings.Events, "Events", problems);
        Require(settings.Multipliers, "Multipliers", problems);
        Require(settings.Security, "Security", problems);
        Require(settings.FreeGift, "FreeGift", problems);
        Require(settings.ExtraSpace, "ExtraSpace", problems);

        if (settings.Advertising?.Freqs is { TripleFreq: < 0 } freqs)
            problems.Add($"Advertising.Freqs.TripleFreq is {freqs.TripleFreq}, below 0; the offer comes after every run");
        if (settings.Events?.ReachEvents is { } milestones)
            BadKeys(milestones.Keys, "Events.ReachEvents", problems);
        if (settings.Multipliers is { } multipliers)
        {
            Table(multipliers.Reach, "Multipliers.Reach", problems);
            Table(multipliers.Space, "Multipliers.Space", problems);
        }
        if (settings.FreeGift is { } gift)
        {
            const string field = "FreeGift.RewardByReachCostMultiplier";
            foreach (var key in new[] { "Min", "Max" })
                if (gift.RewardByReachCostMultiplier is null || !gift.RewardByReachCostMultiplier.ContainsKey(key))
                    problems.Add($"{field} has no \"{key}\"");
        }
        return problems;
    }

    private static void Require(object? group, string field, List<string> problems)
    {
        if (group is null) problems.Add($"{field} is missing");
    }

    private static void Table(Dictionary<string, float>? table, string field, List<string> problems)
    {
        if (table is null || table.Count == 0) problems.Add($"{field} is empty");
        else BadKeys(table.Keys, field, problems);
    }

    private static void BadKeys(IEnumerable<string> keys, string field, List<string> problems)
    {
        foreach (var key in keys)
            if (!LevelKey.TryParse(key, out _))
                problems.Add($"{field}: the key \"{key}\" is not a whole number");
    }
}
