/*
 * Checks the sound table in two ways: the shipped file is loaded and measured against the
 * synthesized clips, and small JSON documents built here are parsed to see what is accepted or
 * refused. Document puts a valid Click entry first and the entry under test second, which is why
 * the expected field paths mostly carry index 1. SoundCollectionFactory.Parse resolves clip names
 * against the library it is given, so one test can hide a clip simply by passing a smaller
 * dictionary.
 */
using Fathom.Engine.Assets;
using Fathom.Game.Sound.Synthesis;
using Fathom.Game.Configs;
using Fathom.Game.Presentation;
using Fathom.Game.Sound;

namespace Fathom.Game.Tests.Sound;

// Lookups log through the shared channel registry, so these run apart from scene tests.
[Collection("Scene")]
public class SoundCollectionTests
{
    private const string File = "SoundCollection.json";

    [Fact]
    public void The_shipped_table_serves_every_cue_with_its_synthesized_clips_and_a_pool_of_ten()
    {
        var table = SoundAssets.Shipped();

        Assert.Equal(10, table.poolSize);
        Assert.Same(SoundAssets.Clips[ClipCues.Music], table.BgmInfo.AudioClip);
        // Both sides are sorted and compared as sequences, so a missing cue fails and so does a
        // cue listed twice.
        Assert.Equal(Enum.GetValues<SoundType>().Order(), table.SoundTypeCollection.Select(i => i.SoundType).Order());
        foreach (var cue in Enum.GetValues<SoundType>())
        {
            var info = table.GetSoundInfoForType(cue)!;
            Assert.Equal(ClipCues.For(cue), info.AudioClips.Select(c => c.name));
            // The table must hold the library's own clip object, not an equal copy.
            Assert.All(info.AudioClips, c => Assert.Same(SoundAssets.Clips[c.name], c));
        }
    }

    [Fact]
    public void The_shipped_tuning_keeps_ui_soft_catches_varied_the_fanfare_steady_and_nothing_over_the_music_by_more_than_3_dB()
    {
        var table = SoundAssets.Shipped();
        var music = table.BgmInfo;
        // Scaling the measured level by the table volume before converting gives the music's level
        // as played, in the same unit as the effects below.
        var musicDb = Loudness.ToDb(Loudness.GatedRms(music.AudioClip!.Samples) * music.Volume);

        foreach (var info in table.SoundTypeCollection)
        {
            // Takes the worst case, the base volume plus the largest random rise, capped at full
            // volume. A base of 0.4 with an offset of 0.1 is judged at 0.5, and 0.95 with the same
            // offset at 1.
            var loudest = MathF.Min(1f, info.Volume + SoundVariation.VolumeOffset(info.RndVolumePitch));
            foreach (var clip in info.AudioClips)
            {
                var overMusic = Loudness.ToDb(Loudness.GatedRms(clip.Samples) * loudest) - musicDb;
                Assert.True(overMusic <= 3f, $"{info.SoundType} ({clip.name}) can play {overMusic:0.0} dB over the music");
            }
        }
        float Volume(SoundType t) => table.GetSoundInfoForType(t)!.Volume;
        Assert.All(new[] { SoundType.Click, SoundType.OpenPopup, SoundType.ClosePopup }, ui => Assert.True(Volume(ui) < Volume(SoundType.LowTierItem)));
        Assert.Equal(RndAmount.Mid, table.GetSoundInfoForType(SoundType.LowTierItem)!.RndVolumePitch);
        Assert.Equal(RndAmount.None, table.GetSoundInfoForType(SoundType.Tier5Item)!.RndVolumePitch);
        Assert.Equal(RndAmount.Low, table.GetSoundInfoForType(SoundType.PlayerHit)!.RndVolumePitch);
    }

    private const string Good = """
        { "SoundType": "Click", "AudioClips": [ "click" ], "Volume": 0.4, "Pitch": 1, "RndVolumePitch": "Low" }
        """;

    /// <summary>
    /// With no entry given, the list holds Click twice, which the parser must accept. The doubled
    /// dollar sign makes single braces literal JSON, and only double braces insert a value.
    /// </summary>
    private static string Document(string entry = Good, string pool = "10", string music = """{ "AudioClip": "music_calm_loop", "Volume": 0.7 }""") =>
        $$"""{ "poolSize": {{pool}}, "BgmInfo": {{music}}, "_soundTypeCollection": [ {{Good}}, {{entry}} ] }""";

    /// <summary>
    /// Each row holds the JSON, the expected field path and a piece of the expected problem. The
    /// pitch row is refused although 0.3 is positive: High may lower the pitch by 0.35, which would
    /// give -0.05. A misspelt property name is refused too, rather than ignored.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { Document(entry: """{ "SoundType": "Error", "AudioClips": [ "click", "kazoo" ] }"""), "_soundTypeCollection[1].AudioClips[1]", "'kazoo'" },
        { Document(entry: """{ "SoundType": "Error", "AudioClips": [] }"""), "_soundTypeCollection[1].AudioClips", "at least one clip" },
        { Document(entry: """{ "SoundType": "Error", "AudioClips": [ "click" ], "Volume": 1.2 }"""), "_soundTypeCollection[1].Volume", "within 0 and 1" },
        { Document(entry: """{ "SoundType": "Error", "AudioClips": [ "click" ], "Volume": -0.1 }"""), "_soundTypeCollection[1].Volume", "within 0 and 1" },
        { Document(entry: """{ "SoundType": "Error", "AudioClips": [ "click" ], "Pitch": 0.3, "RndVolumePitch": "High" }"""), "_soundTypeCollection[1].Pitch", "above 0" },
        { Document(entry: """{ "SoundType": "Buzz", "AudioClips": [ "click" ] }"""), "_soundTypeCollection[1].SoundType", "invalid" },
        { Document(entry: """{ "SoundType": "Error", "AudioClip": [ "click" ] }"""), "_soundTypeCollection[1].AudioClip", "invalid" },
        { Document(pool: "0"), "poolSize", "1 or more" },
        { Document(music: """{ "AudioClip": "music_calm_loop", "Volume": 1.5 }"""), "BgmInfo.Volume", "within 0 and 1" },
        { Document(music: """{ "AudioClip": "music_loud", "Volume": 0.5 }"""), "BgmInfo.AudioClip", "'music_loud'" },
        { Document(music: """{ "AudioClip": "music_calm_loop", "Pitch": 0 }"""), "BgmInfo.Pitch", "above 0" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_value_is_refused_naming_the_file_and_the_field(string json, string field, string problem)
    {
        var e = Assert.Throws<TuningAssetException>(() => SoundCollectionFactory.Parse(json, File, SoundAssets.Clips));
        Assert.Equal(File, e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
        Assert.Contains($"'{File}'", e.Message);
    }

    [Fact]
    public void A_clip_the_given_library_lacks_is_refused_and_music_may_be_left_out()
    {
        // Only the click is removed, so the valid first entry becomes the bad one and the path
        // names index 0.
        var library = SoundAssets.Clips.Where(c => c.Key != ClipNames.Click).ToDictionary();
        var e = Assert.Throws<TuningAssetException>(() => SoundCollectionFactory.Parse(Document(), File, library));
        Assert.Equal("_soundTypeCollection[0].AudioClips[0]", e.Field);

        // An empty music object is legal: the clip stays null and the volume falls back to 1.
        var silent = SoundCollectionFactory.Parse(Document(music: "{}"), File, SoundAssets.Clips);
        Assert.Null(silent.BgmInfo.AudioClip);
        Assert.Equal(1f, silent.BgmInfo.Volume);
    }

    [Fact]
    public void Lookups_answer_the_first_entry_of_a_cue_in_list_order()
    {
        // The second Click entry names another clip, so the answer reveals which of the two was
        // found.
        var table = SoundCollectionFactory.Parse(
            Document(entry: """{ "SoundType": "Click", "AudioClips": [ "error_buzz" ] }"""), File, SoundAssets.Clips);

        Assert.Equal(ClipNames.Click, table.GetSoundInfoForType(SoundType.Click)!.AudioClips[0].name);
        // A cue without an entry answers null rather than throwing, so callers have to handle it.
        Assert.Null(table.GetSoundInfoForType(SoundType.Purchase));
    }
}
