using Fathom.Engine.Audio;
using Fathom.Game.Sound.Synthesis;

namespace Fathom.Game.Tests.Sound.Synthesis;

/// <summary>Builds the clips once, writes each to a WAV in a temporary folder and reads the files back.</summary>
public sealed class ClipLibraryFixture : IDisposable
{
    public ClipLibraryFixture()
    {
        Clips = ClipLibrary.Build();
        Folder = Directory.CreateTempSubdirectory("fathom-audio-").FullName;
        foreach (var (name, clip) in Clips)
        {
            var path = Path.Combine(Folder, name + ".wav");
            using (var file = File.Create(path)) WavWriter.Write(clip, file);
            Files[name] = WavFile.Read(File.ReadAllBytes(path));
        }
    }

    public IReadOnlyDictionary<string, AudioClip> Clips { get; }
    public string Folder { get; }
    internal Dictionary<string, WavFile> Files { get; } = [];

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
