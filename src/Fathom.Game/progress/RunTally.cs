namespace Fathom.Game.Progress;

/// <summary>What one run caught and how deep it went, gathered from the game's events.</summary>
public sealed class RunTally
{
    private readonly Dictionary<ItemType, int> _counts = new();
    private readonly Dictionary<ItemType, int> _deepest = new();

    /// <summary>Whole metres below the surface.</summary>
    public int Dive { get; private set; }
    /// <summary>The run's catch total, which the payout credits.</summary>
    public int Payout { get; set; }

    public int Fish { get; private set; }

    public IReadOnlyDictionary<ItemType, int> Counts => _counts;
    public IReadOnlyDictionary<ItemType, int> Deepest => _deepest;

    /// <param name="depth">Metres below the surface.</param>
    public void Caught(ItemType type, int depth)
    {
        _counts[type] = _counts.GetValueOrDefault(type) + 1;
        _deepest[type] = Math.Max(_deepest.GetValueOrDefault(type), depth);
        if (type != ItemType.Tier0) Fish++;
    }

    public void Reached(int depth) => Dive = Math.Max(Dive, depth);

    public void Clear()
    {
        _counts.Clear();
        _deepest.Clear();
        Dive = Payout = Fish = 0;
    }
}
