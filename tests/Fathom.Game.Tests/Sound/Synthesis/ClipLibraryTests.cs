/*
 * Checks the synthesized clips both as built and as read back from WAV files, which the shared
 * fixture prepares once for the class. Length, level and silence at the ends are measured on the
 * file data, so an error in writing shows up as well as one in synthesis. Further tests cover the
 * music's loop seam, repeatability by seed and the mapping from cues to clips.
 */
using Fathom.Game.Sound.Synthesis;

namespace Fathom.Game.Tests.Sound.Synthesis;

public class ClipLibraryTests(ClipLibraryFixture fixture) : IClassFixture<ClipLibraryFixture>
{
    /// <summary>
    /// The largest amplitude that still counts as rest, about -40 dB below full scale.
    /// </summary>
    private const float Rest = 0.01f;

    /// <summary>Every clip with its intended length in seconds.</summary>
    public static TheoryData<string, float> Clips => new()
    {
        { ClipNames.Click, 0.08f },
        { ClipNames.OpenPopup, 0.32f },
        { ClipNames.ClosePopup, 0.26f },
        { ClipNames.Error, 0.40f },
        { ClipNames.Purchase, 0.70f },
        { ClipNames.RushMeter, 1.6f },
        { ClipNames.Splash, 1.1f },
        { ClipNames.CatchBlip1, 0.32f },
        { ClipNames.CatchBlip2, 0.32f },
        { ClipNames.CatchBlip3, 0.32f },
        { ClipNames.Tier5Fanfare, 1.6f },
        { ClipNames.Hit, 0.40f },
        { ClipNames.RewardChime, 1.5f },
        { ClipNames.Music, 36f },
    };

    public static TheoryData<string> Effects => [.. ClipNames.Effects];

    [Fact]
    public void The_library_holds_exactly_the_named_clips()
    {
        Assert.Equal(ClipNames.All.Order(), fixture.Clips.Keys.Order());
        // Ties the length table above to the library's names, so a new clip without a row here
        // fails instead of going unmeasured.
        Assert.Equal(ClipNames.All.Count, Clips.Count);
        Assert.All(fixture.Clips, c => Assert.Equal(c.Key, c.Value.name));
    }

    [Theory, MemberData(nameof(Clips))]
    public void Each_clip_written_as_wav_reads_back_audible_unclipped_and_of_its_length(string name, float seconds)
    {
        var clip = fixture.Clips[name];
        var wav = fixture.Files[name];

        wav.AssertCanonicalHeader(channels: 1, sampleRate: 44100);
        // The files hold 16-bit mono, two bytes a sample. The 0.08 second click has 3528 samples
        // and so 7056 bytes of data.
        Assert.Equal(clip.Samples.Length * 2, wav.DataSize);
        Assert.Equal(seconds, wav.Seconds, 0.001f);
        Assert.Equal(seconds, clip.Length, 0.001f);

        var samples = wav.ToFloats();
        Assert.True(Loudness.Rms(samples) > Loudness.FromDb(-35f), $"{name} is near silent: {Loudness.ToDb(Loudness.Rms(samples)):0.0} dBFS RMS");
        // Widening to int comes first because Math.Abs on the lowest 16-bit value, -32768, would
        // throw an overflow exception.
        var loudest = wav.Samples.Max(s => Math.Abs((int)s));
        Assert.True(loudest < 32767, $"{name} clips: a sample reaches {loudest}");
    }

    [Theory, MemberData(nameof(Effects))]
    public void Effects_peak_under_minus_1_dBFS_start_and_end_at_rest_and_sit_within_a_few_dB_of_the_music(string name)
    {
        var samples = fixture.Files[name].ToFloats();
        var music = Loudness.GatedRms(fixture.Files[ClipNames.Music].ToFloats());

        var peakDb = Loudness.ToDb(Loudness.Peak(samples));
        Assert.True(peakDb <= -1f, $"{name} peaks at {peakDb:0.00} dBFS");
        Assert.True(MathF.Abs(samples[0]) < Rest && MathF.Abs(samples[^1]) < Rest,
            $"{name} starts at {samples[0]} and ends at {samples[^1]}: it would click");
        var overMusic = Loudness.ToDb(Loudness.GatedRms(samples)) - Loudness.ToDb(music);
        // This compares the clips themselves, before any volume from the sound table is applied.
        Assert.InRange(overMusic, -4f, 3f);
    }

    [Fact]
    public void The_music_is_quieter_at_its_peak_and_loops_for_at_least_30_seconds_without_a_jump()
    {
        var music = fixture.Files[ClipNames.Music].ToFloats();
        // In amplitude this is a peak between about 0.45 and 0.56 of full scale.
        Assert.InRange(Loudness.ToDb(Loudness.Peak(music)), -7f, -5f);
        Assert.True(music.Length >= 30 * 44100, $"the loop lasts only {music.Length / 44100f:0.00} s");

        // The step and the bend across the seam must look like any other moment of the tune:
        // a discontinuity shows up as both, far above the typical sample-to-sample change.
        var n = music.Length;
        var steps = new float[n - 1];
        var bends = new float[n - 2];
        // There are n - 1 steps but only n - 2 bends, so the loop stops at the shorter count and
        // the last step is filled in afterwards.
        for (var i = 0; i < n - 2; i++)
        {
            steps[i] = MathF.Abs(music[i + 1] - music[i]);
            bends[i] = MathF.Abs(music[i + 2] - 2 * music[i + 1] + music[i]);
        }
        steps[^1] = MathF.Abs(music[^1] - music[^2]);
        // The median keeps a few sharp note attacks from raising the yardstick and hiding a bad
        // seam.
        var typicalStep = Median(steps);
        var typicalBend = Median(bends);

        var jump = MathF.Abs(music[0] - music[^1]);
        // The second difference centred on the last sample, taking the first sample as its
        // successor. The next line does the same centred on the first sample.
        var bendIntoSeam = MathF.Abs(music[0] - 2 * music[^1] + music[^2]);
        var bendOutOfSeam = MathF.Abs(music[1] - 2 * music[0] + music[^1]);
        // The fixed limit still holds if the tune is so lively that four typical steps would be a
        // large jump.
        Assert.True(jump < 0.03f && jump <= 4 * typicalStep, $"seam jump {jump} (typical step {typicalStep})");
        Assert.True(bendIntoSeam <= 4 * typicalBend && bendOutOfSeam <= 4 * typicalBend,
            $"slope changes across the seam by {bendIntoSeam} and {bendOutOfSeam} (typical {typicalBend})");
    }

    [Fact]
    public void A_seed_always_gives_the_same_clips_and_another_seed_a_different_performance()
    {
        // Builds anew with the default seed, which must be the one the fixture used, and compares
        // sample by sample.
        var again = ClipLibrary.Build();
        Assert.All(fixture.Clips, c => Assert.Equal(c.Value.Samples, again[c.Key].Samples));

        var other = ClipLibrary.Build(seed: 2);
        Assert.NotEqual(fixture.Clips[ClipNames.Music].Samples, other[ClipNames.Music].Samples);
        Assert.NotEqual(fixture.Clips[ClipNames.Splash].Samples, other[ClipNames.Splash].Samples);
    }

    [Fact]
    public void Every_sound_cue_has_clips_from_the_library_and_every_effect_serves_a_cue()
    {
        foreach (var cue in Enum.GetValues<SoundType>())
            Assert.All(ClipCues.For(cue), clip => Assert.Contains(clip, fixture.Clips.Keys));
        // The flattened lists are compared sorted, so an effect that serves no cue fails, and so
        // does one that serves two.
        Assert.Equal(ClipNames.Effects.Order(), ClipCues.ByCue.Values.SelectMany(c => c).Order());
        Assert.Contains(ClipCues.Music, fixture.Clips.Keys);
        Assert.Throws<ArgumentOutOfRangeException>(() => ClipCues.For((SoundType)99));
    }

    [Fact]
    public void The_catch_variants_really_differ()
    {
        var variants = ClipCues.For(SoundType.LowTierItem).Select(n => fixture.Clips[n].Samples).ToArray();
        Assert.True(variants.Length >= 2);
        for (var a = 0; a < variants.Length; a++)
        for (var b = a + 1; b < variants.Length; b++)
        {
            var difference = variants[a].Zip(variants[b], (x, y) => x - y).ToArray();
            // Identical variants would differ by 0, so the difference must carry more than half
            // the level of the first of the pair.
            Assert.True(Loudness.Rms(difference) > 0.5f * Loudness.Rms(variants[a]), $"catch variants {a} and {b} sound alike");
        }
    }

    /// <summary>
    /// Sorts a copy because the caller's array is in time order. An even count gives the upper
    /// middle value: 4, 1, 3, 2 yields 3. The array must not be empty.
    /// </summary>
    private static float Median(float[] values)
    {
        var sorted = (float[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
