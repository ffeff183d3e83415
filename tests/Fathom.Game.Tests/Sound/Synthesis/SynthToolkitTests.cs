/*
 * Checks the synthesis helpers against values worked out by hand or, for the looped reverb,
 * against a longer brute-force render. Each test builds its own buffers, so no state passes
 * between tests. Several helpers change the array they are given, which the assertions then read.
 */
using Fathom.Game.Sound.Synthesis;

namespace Fathom.Game.Tests.Sound.Synthesis;

public class SynthToolkitTests
{
    [Theory]
    [InlineData(0.00, 0f, 0f)]
    [InlineData(0.25, 1f, 1f)]
    [InlineData(0.50, 0f, 0f)]
    [InlineData(0.75, -1f, -1f)]
    [InlineData(0.125, 0.7071068f, 0.5f)]
    public void Oscillators_follow_their_shapes_over_a_cycle(double cycles, float sine, float triangle)
    {
        // One cycle spans the 2^32 values of a uint, so 0.25 becomes 2^30; cycles must stay below
        // 1 to fit.
        var phase = (uint)(cycles * 4294967296.0);
        Assert.Equal(sine, Osc.Sine(phase), 1e-5f);
        Assert.Equal(triangle, Osc.Triangle(phase), 1e-5f);
    }

    [Fact]
    public void Gated_loudness_judges_a_cue_by_its_body_not_its_silence()
    {
        var tone = new float[44100];
        Tone.Render(tone, 440f, 1f, Waveform.Sine, new Adsr(0.001f, 0f, 1f, 0.001f), gate: 1f);
        var padded = new float[4 * tone.Length];
        tone.CopyTo(padded, 0);

        // A full-scale sine has an RMS of 1/√2, or -3.01 dB. Padding to four times the length
        // halves the RMS, hence another -6.02 dB.
        Assert.Equal(-3.01f, Loudness.ToDb(Loudness.Rms(tone)), 0.05f);
        Assert.Equal(-3.01f - 6.02f, Loudness.ToDb(Loudness.Rms(padded)), 0.05f);
        Assert.Equal(Loudness.ToDb(Loudness.GatedRms(tone)), Loudness.ToDb(Loudness.GatedRms(padded)), 0.05f);
        Assert.Equal(0f, Loudness.GatedRms(new float[1000]));
    }

    [Fact]
    public void A_note_written_across_the_seam_carries_on_at_the_start_of_the_loop()
    {
        var bus = new LoopBus(100);
        bus.Write(96, 10, target =>
        {
            for (var i = 0; i < target.Length; i++) target[i] = i + 1;
        });
        bus.Add(-2, [100f, 200f], 0.5f);

        // Values 1 to 4 fill positions 96 to 99 and 5 to 10 wrap to the start. Position -2 means
        // 98, where half of 100 and 200 joins 3 and 4.
        Assert.Equal([5, 6, 7, 8, 9, 10, 0], bus.Samples[..7]);
        Assert.Equal([0, 0, 1, 2, 53, 104], bus.Samples[94..]);
        Assert.Throws<ArgumentOutOfRangeException>(() => bus.Add(0, new float[101], 1f));
    }

    [Fact]
    public void An_effect_run_over_a_loop_matches_the_loop_played_many_times_over()
    {
        // Half a second of loop against a room that rings for longer: the warm-up has to wrap round several times.
        var random = new SynthRandom(5);
        var loop = new float[Synth.Samples(0.5f)];
        NoiseBurst.Render(loop.AsSpan(0, 4000), 0.5f, 0.001f, 0.02f, FilterKind.LowPass, 2000f, 2000f, 0.7f, random);
        var room = new Reverb(size: 0.8f, damping: 0.4f, wet: 0.5f, dry: 1f);

        var repeated = new float[loop.Length * 12];
        // Copy first, because SeamlessLoop.Process overwrites loop.
        for (var k = 0; k < 12; k++) loop.CopyTo(repeated, k * loop.Length);
        new Reverb(size: 0.8f, damping: 0.4f, wet: 0.5f, dry: 1f).Process(repeated);
        SeamlessLoop.Process(room, loop, room.DecayTime);

        // Eleven passes, 5.5 seconds, let the reverb settle before the twelfth is compared.
        var settled = repeated.AsSpan(11 * loop.Length);
        for (var i = 0; i < loop.Length; i++) Assert.Equal(settled[i], loop[i], 1e-4f);
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-0.5f, -0.5f)]
    [InlineData(0.9f, 0.7733f)]
    [InlineData(-4f, -0.8f)]
    public void The_soft_limiter_leaves_the_body_alone_and_bends_peaks_under_the_ceiling(float input, float expected)
    {
        float[] samples = [input];
        SoftLimiter.Apply(samples, ceiling: 0.8f, knee: 0.7f);
        // The figures fit a knee at 0.7 of the ceiling, 0.56: 0.9 gives 0.56 + 0.24 * tanh(0.34 /
        // 0.24) = 0.7733.
        Assert.Equal(expected, samples[0], 1e-3f);
        Assert.True(MathF.Abs(samples[0]) <= 0.8f);
    }

    [Fact]
    public void Fm_notes_keep_their_sidebands_under_the_nyquist_limit()
    {
        Assert.Equal(0f, FmTone.AliasFreeIndex(20000f, 1f));
        var index = FmTone.AliasFreeIndex(2000f, 3.5f);
        // The highest sideband is taken as the carrier plus (index + 1) times the 7000 Hz
        // modulator.
        Assert.Equal(0.45f * Synth.SampleRate, 2000f + (index + 1f) * 2000f * 3.5f, 1f);
    }
}
