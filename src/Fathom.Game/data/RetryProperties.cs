using Fathom.Engine.Assets;

namespace Fathom.Game.Data;

/// <summary>Retry Properties: how the connectivity probe paces itself while offline.</summary>
public sealed class RetryProperties : ITuningAsset
{
    // Waits go through Task.Delay, which refuses anything near 50 days; a day is far beyond any sensible pace.
    public const float MaxSeconds = 86400f;
    public const float MaxRequestTimeout = 300f;

    public RetryMode RetryMode = RetryMode.Linear;
    /// <summary>Seconds between probes in Linear mode.</summary>
    public float LinearRetryInterval = 5f;
    /// <summary>Factor applied to the wait after each failed probe in Exponential mode.</summary>
    public float ExponentialBase = 2f;
    /// <summary>Largest wait in Exponential mode, in seconds.</summary>
    public float ExponentialCap = 60f;
    /// <summary>Longest time one probe may take, in seconds.</summary>
    public float RequestTimeout = 3f;

    public void Validate(AssetValidator check)
    {
        check.Require(Enum.IsDefined(RetryMode), nameof(RetryMode), "must be Linear or Exponential");
        // A zero wait would probe in a busy loop; NaN fails every comparison and is refused with it.
        check.Require(LinearRetryInterval > 0f && LinearRetryInterval <= MaxSeconds, nameof(LinearRetryInterval), $"must be above 0 and at most {MaxSeconds} seconds");
        check.Require(ExponentialBase >= 1f && ExponentialBase <= 100f, nameof(ExponentialBase), "must lie between 1 and 100 (below 1 the wait shrinks to nothing)");
        check.Require(ExponentialCap >= 1f && ExponentialCap <= MaxSeconds, nameof(ExponentialCap), $"must be at least 1 (the first wait) and at most {MaxSeconds} seconds");
        check.Require(RequestTimeout > 0f && RequestTimeout <= MaxRequestTimeout, nameof(RequestTimeout), $"must be above 0 and at most {MaxRequestTimeout} seconds");
    }
}
