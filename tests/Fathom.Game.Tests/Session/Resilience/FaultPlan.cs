namespace Fathom.Game.Tests.Session.Resilience;

/// <summary>What the proxy does with one request.</summary>
internal enum Fate
{
    Pass,
    /// <summary>Held on the game's clock, then passed on.</summary>
    DelayBefore,
    /// <summary>Passed on at once; the answer is held on the game's clock (sometimes past every client timeout).</summary>
    DelayAnswer,
    /// <summary>Answered 500 without reaching the server.</summary>
    FailBefore,
    /// <summary>Reaches the server; its answer is replaced by a 500.</summary>
    FailAfter,
    /// <summary>The connection is reset before the request reaches the server.</summary>
    DropBefore,
    /// <summary>Reaches the server; the connection is reset halfway through its answer.</summary>
    DropMidAnswer,
}

/// <summary>
/// The seeded draw of each request's fate: a fifth are answered 500, a tenth are cut, a fifth are slow (one slow
/// answer in eight is held past every client timeout). Half of the failures and cuts happen after the server has
/// done the work, so a failed write may well have landed. Counts what it decided, per fate and for writes.
/// </summary>
internal sealed class FaultPlan(int seed)
{
    public const double FailShare = 0.2, DropShare = 0.1, DelayShare = 0.2;
    public static readonly TimeSpan LongestHoldBefore = TimeSpan.FromSeconds(2.5);
    public static readonly TimeSpan StallHold = TimeSpan.FromSeconds(12);

    private readonly object _gate = new();
    private readonly Random _random = new(seed);
    private readonly Dictionary<Fate, int> _counts = new();
    private int _writes, _ambiguousWrites, _stalls;
    private bool _healed;

    /// <summary>From now on every request passes: the network has recovered.</summary>
    public void Heal()
    {
        lock (_gate) _healed = true;
    }

    /// <summary>Decides a request's fate before the draw does (null: leave it to the draw).</summary>
    public Func<string, string, (Fate, TimeSpan)?>? Script { get; init; }

    public (Fate Fate, TimeSpan Hold) Next(string method, string target)
    {
        lock (_gate)
        {
            var (fate, hold) = _healed ? (Fate.Pass, TimeSpan.Zero) : Script?.Invoke(method, target) ?? Draw();
            _counts[fate] = _counts.GetValueOrDefault(fate) + 1;
            if (method is "PUT" or "POST")
            {
                _writes++;
                if (fate is Fate.FailAfter or Fate.DropMidAnswer || hold >= StallHold) _ambiguousWrites++;
            }
            if (hold >= StallHold) _stalls++;
            return (fate, hold);
        }
    }

    private (Fate, TimeSpan) Draw()
    {
        var roll = _random.NextDouble();
        if (roll < FailShare) return (roll < FailShare / 2 ? Fate.FailBefore : Fate.FailAfter, TimeSpan.Zero);
        roll -= FailShare;
        if (roll < DropShare) return (roll < DropShare / 2 ? Fate.DropBefore : Fate.DropMidAnswer, TimeSpan.Zero);
        roll -= DropShare;
        if (roll >= DelayShare) return (Fate.Pass, TimeSpan.Zero);
        // A request held before it is passed on stays within every client's patience, so it never lands after its
        // sender gave up; an answer may be held for as long as it likes.
        if (_random.NextDouble() < 0.5)
            return (Fate.DelayBefore, TimeSpan.FromSeconds(0.1 + _random.NextDouble() * (LongestHoldBefore.TotalSeconds - 0.1)));
        if (_random.NextDouble() < 0.125) return (Fate.DelayAnswer, StallHold + TimeSpan.FromSeconds(_random.NextDouble() * 3));
        return (Fate.DelayAnswer, TimeSpan.FromSeconds(0.1 + _random.NextDouble() * 3.9));
    }

    public int Count(Fate fate) { lock (_gate) return _counts.GetValueOrDefault(fate); }
    public int Total { get { lock (_gate) return _counts.Values.Sum(); } }
    public int Writes { get { lock (_gate) return _writes; } }
    public int AmbiguousWrites { get { lock (_gate) return _ambiguousWrites; } }
    public int Stalls { get { lock (_gate) return _stalls; } }

    public string Summary()
    {
        lock (_gate)
            return $"{Total} requests: {string.Join(", ", Enum.GetValues<Fate>().Select(f => $"{f} {_counts.GetValueOrDefault(f)}"))}; " +
                   $"{_stalls} held past the timeouts; {_writes} writes, {_ambiguousWrites} of them landed without a good answer";
    }
}
