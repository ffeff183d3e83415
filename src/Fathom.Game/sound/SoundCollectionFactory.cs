using Fathom.Engine.Assets;
using Fathom.Engine.Audio;
using Fathom.Game.Configs;

namespace Fathom.Game.Sound;

/// <summary>Loads the sound table and gives every entry the clips it names from the synthesized library.</summary>
public static class SoundCollectionFactory
{
    public const string FileName = "SoundCollection.json";

    /// <summary>Loads and checks the file, then resolves its clips; a bad value or unknown clip names the file and field.</summary>
    public static SoundCollection Load(string path, IReadOnlyDictionary<string, AudioClip> clips)
    {
        var collection = TuningAssetLoader.Load<SoundCollection>(path);
        Resolve(collection, clips, Path.GetFileName(path));
        return collection;
    }

    public static SoundCollection Parse(string json, string file, IReadOnlyDictionary<string, AudioClip> clips)
    {
        var collection = TuningAssetLoader.Parse<SoundCollection>(json, file);
        Resolve(collection, clips, file);
        return collection;
    }

    private static void Resolve(SoundCollection collection, IReadOnlyDictionary<string, AudioClip> clips, string file)
    {
        var music = collection.BgmInfo;
        music.AudioClip = music.AudioClipName is null ? null : Find(music.AudioClipName, "BgmInfo.AudioClip");
        for (var i = 0; i < collection.SoundTypeCollection.Count; i++)
        {
            var info = collection.SoundTypeCollection[i];
            var resolved = new AudioClip[info.AudioClipNames.Length];
            for (var j = 0; j < resolved.Length; j++)
                resolved[j] = Find(info.AudioClipNames[j], $"_soundTypeCollection[{i}].AudioClips[{j}]");
            info.AudioClips = resolved;
        }

        AudioClip Find(string name, string field) =>
            clips.TryGetValue(name, out var clip)
                ? clip
                : throw new TuningAssetException(file, field, $"names the clip '{name}', which the clip library does not hold");
    }
}
