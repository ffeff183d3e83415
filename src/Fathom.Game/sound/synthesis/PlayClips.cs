namespace Fathom.Game.Sound.Synthesis;

/// <summary>Gameplay cues: the meter rush, the level splash, catches, the big catch, the hit and the reward. Raw renders, balanced later.</summary>
internal static class PlayClips
{
    public const float RushLength = 1.6f;
    public const float SplashLength = 1.1f;
    public const float CatchLength = 0.32f;
    public const float FanfareLength = 1.6f;
    public const float HitLength = 0.40f;
    public const float RewardLength = 1.5f;
    public const int CatchVariants = 3;
    private const int SplashBubbles = 10;

    private static readonly int[] RushSteps = [72, 74, 76, 79, 81, 84, 86, 88, 91, 93];

    // (first note, second note, slide into the second in semitones): a fifth, a fourth and a wide sixth.
    private static readonly (int First, int Second, float Slide)[] Catches = [(84, 91, -3f), (81, 86, -2f), (76, 85, -4f)];

    public static float[] RushMeter(SynthRandom random)
    {
        var buffer = new float[Synth.Samples(RushLength)];
        var time = 0f;
        for (var k = 0; k < RushSteps.Length; k++)
        {
            var progress = (float)k / (RushSteps.Length - 1);
            var hz = Pitch.Hz(RushSteps[k]);
            var tick = FmVoice.Marimba with { Index = Softened(FmVoice.Marimba.Index, hz, 700f), AmpDecay = 0.05f };
            FmTone.Render(Synth.Window(buffer, time, 0.3f), hz, 0.3f + 0.15f * progress, tick);
            // Ticks close in as the meter runs: 0.19 s apart at first, 0.10 s at the end.
            time += 0.19f - 0.09f * progress;
        }
        // A quiet whoosh that opens up underneath the ticks.
        var whoosh = Synth.Window(buffer, 0f, 1.4f);
        var rising = new float[whoosh.Length];
        NoiseBurst.Render(rising, 1f, 0.001f, 1000f, FilterKind.BandPass, 500f, 3000f, 1.5f, random);
        for (var i = 0; i < rising.Length; i++)
        {
            var u = (float)i / rising.Length;
            whoosh[i] += rising[i] * 0.12f * u * u;
        }
        return UiClips.Warm(buffer, 0.12f);
    }

    /// <summary>Less modulation above <paramref name="aboveHz"/>, so high notes stay sweet instead of turning shrill.</summary>
    private static float Softened(float index, float hz, float aboveHz) => index * MathF.Min(1f, aboveHz / hz);

    public static float[] Splash(SynthRandom random)
    {
        var buffer = new float[Synth.Samples(SplashLength)];
        NoiseBurst.Render(Synth.Window(buffer, 0f, 0.6f), 0.7f, 0.01f, 0.15f, FilterKind.LowPass, 4000f, 700f, 0.9f, random);
        Tone.Chirp(Synth.Window(buffer, 0f, 0.3f), 180f, 90f, 0.12f, 0.5f, 0.003f, 0.08f);
        // Bubbles rising after the splash, thinning out.
        for (var b = 0; b < SplashBubbles; b++)
        {
            var at = random.Range(0.15f, 0.8f);
            var hz = random.Range(500f, 1100f);
            var gain = 0.25f * (1f - 0.6f * (at - 0.15f) / 0.65f);
            Tone.Chirp(Synth.Window(buffer, at, 0.08f), hz, hz * 1.6f, 0.03f, gain, 0.002f, 0.025f);
        }
        return UiClips.Warm(buffer, 0.2f);
    }

    public static float[] Catch(int variant)
    {
        if ((uint)variant >= CatchVariants)
            throw new ArgumentOutOfRangeException(nameof(variant), variant, $"catch variants are 0..{CatchVariants - 1}");
        var (first, second, slide) = Catches[variant];
        var buffer = new float[Synth.Samples(CatchLength)];
        FmTone.Render(buffer, Pitch.Hz(first), 0.45f, FmVoice.Blip);
        FmTone.Render(Synth.Window(buffer, 0.075f, CatchLength), Pitch.Hz(second), 0.5f, FmVoice.Blip with { AmpDecay = 0.1f, GlideSemitones = slide });
        return UiClips.Warm(buffer, 0.15f);
    }

    public static float[] Tier5Fanfare()
    {
        var buffer = new float[Synth.Samples(FanfareLength)];
        int[] arpeggio = [77, 81, 84, 89];
        for (var k = 0; k < arpeggio.Length; k++)
        {
            var window = Synth.Window(buffer, 0.07f * k, FanfareLength);
            var hz = Pitch.Hz(arpeggio[k]);
            FmTone.Render(window, hz, 0.35f, FmVoice.Marimba with { AmpDecay = 0.25f });
            FmTone.Render(window, hz, 0.12f, FmVoice.Bell with { AmpDecay = 0.4f });
        }
        // The chord swells in under the last notes and hangs, then sparkles on top.
        var swell = new Adsr(0.04f, 0.3f, 0.6f, 0.6f);
        foreach (var note in new[] { 77, 81, 84 })
        {
            var window = Synth.Window(buffer, 0.28f, FanfareLength);
            Tone.Render(window, Pitch.Hz(note), 0.18f, Waveform.Triangle, swell, 0.35f, spreadCents: 8f);
        }
        var sparkle = FmVoice.Bell with { Index = 0.5f, AmpDecay = 0.25f };
        FmTone.Render(Synth.Window(buffer, 0.3f, 1f), Pitch.Hz(96), 0.1f, sparkle);
        FmTone.Render(Synth.Window(buffer, 0.42f, 1f), Pitch.Hz(101), 0.08f, sparkle);
        return UiClips.Warm(buffer, 0.25f);
    }

    public static float[] Hit(SynthRandom random)
    {
        var buffer = new float[Synth.Samples(HitLength)];
        Tone.Chirp(buffer, 110f, 45f, 0.12f, 0.9f, 0.003f, 0.09f);
        NoiseBurst.Render(Synth.Window(buffer, 0f, 0.2f), 0.6f, 0.002f, 0.04f, FilterKind.LowPass, 320f, 180f, 0.7f, random);
        // Muffled: nothing of it above the low mids.
        new Biquad(FilterKind.LowPass, 600f).Process(buffer);
        return buffer;
    }

    public static float[] RewardChime()
    {
        var buffer = new float[Synth.Samples(RewardLength)];
        int[] arpeggio = [84, 88, 91, 96];
        for (var k = 0; k < arpeggio.Length; k++)
        {
            var window = Synth.Window(buffer, 0.09f * k, RewardLength);
            var hz = Pitch.Hz(arpeggio[k]);
            FmTone.Render(window, hz, 0.3f, FmVoice.Bell with { Index = Softened(1.2f, hz, 1000f), AmpDecay = 0.5f });
            // A pure octave partial gives the chime its glassy ring.
            Tone.Chirp(window, hz * 2f, hz * 2f, 0.01f, 0.06f, 0.002f, 0.35f);
        }
        // Quick dark repeats make the arpeggio shimmer on after its last note.
        new Echo(0.11f, feedback: 0.3f, toneHz: 3000f, wet: 0.3f, dry: 1f).Process(buffer);
        return UiClips.Warm(buffer, 0.25f);
    }
}
