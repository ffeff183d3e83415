using System.Text.Json.Serialization;
using Fathom.Engine.Assets;
using Fathom.Game.Foundation;
using Fathom.Game.Presentation;
using Fathom.Game.Sound;

namespace Fathom.Game.Configs;

/// <summary>
/// The sound table: the music and one entry per cue, searched in list order. The tuning file names clips;
/// <see cref="SoundCollectionFactory"/> resolves them. It also holds the designer's effect pool size,
/// which the composition root hands to the sound controller.
/// </summary>
public sealed class SoundCollection : ITuningAsset
{
    public const int DefaultPoolSize = 10;

    public int poolSize = DefaultPoolSize;
    public BGMInfo BgmInfo = new();
    [JsonInclude] private List<SoundInfo> _soundTypeCollection = new();

    [JsonConstructor]
    public SoundCollection() { }

    public SoundCollection(BGMInfo bgmInfo, IEnumerable<SoundInfo> soundTypeCollection)
    {
        BgmInfo = bgmInfo;
        _soundTypeCollection = soundTypeCollection.ToList();
    }

    private static TolviDebugService? _tolviDebug => ServiceAllocator.For(ConfigType.Configs);

    public IReadOnlyList<SoundInfo> SoundTypeCollection => _soundTypeCollection;

    /// <summary>The first entry for the cue, or none with a warning.</summary>
    public SoundInfo? GetSoundInfoForType(SoundType type)
    {
        foreach (var info in _soundTypeCollection)
            if (info.SoundType == type) return info;
        _tolviDebug?.LogWarning($"SoundInfo not found for SoundType {type}, defaulting", this);
        return null;
    }

    public void Validate(AssetValidator check)
    {
        check.Require(poolSize >= 1, nameof(poolSize), "must be 1 or more");
        check.Nested(nameof(BgmInfo), BgmInfo);
        check.Each(_soundTypeCollection, nameof(_soundTypeCollection));
    }
}
