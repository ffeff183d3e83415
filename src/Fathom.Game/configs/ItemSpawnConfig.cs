using System.Text.Json.Serialization;
using Fathom.Engine.Assets;

namespace Fathom.Game.Configs;

/// <summary>The band layout of a level's items: the first item's y and the height of a band.</summary>
public sealed class ItemSpawnConfig : ITuningAsset
{
    /// <summary>Bounds that keep a layout finite and its arithmetic far from overflow.</summary>
    public const int MaxMagnitude = 1_000_000;

    [JsonInclude] private int _firstSpawnY;
    [JsonInclude] private int _incrementSpawnY = 1;

    public ItemSpawnConfig() { }

    public ItemSpawnConfig(int firstSpawnY, int incrementSpawnY)
    {
        _firstSpawnY = firstSpawnY;
        _incrementSpawnY = incrementSpawnY;
    }

    public int FirstSpawnY => _firstSpawnY;
    public int IncrementSpawnY => _incrementSpawnY;

    public void Validate(AssetValidator check)
    {
        // A band of no height would lay items out forever.
        check.Require(_incrementSpawnY > 0, nameof(_incrementSpawnY), "must be above 0");
        check.Require(_incrementSpawnY <= MaxMagnitude, nameof(_incrementSpawnY), $"must be at most {MaxMagnitude}");
        check.Require(Math.Abs((long)_firstSpawnY) <= MaxMagnitude, nameof(_firstSpawnY), $"must be within ±{MaxMagnitude}");
    }
}
