namespace Fathom.Game.Sound.Synthesis;

/// <summary>Interface cues: soft wooden taps, bubbly slides, a rounded buzz and a coin. Raw renders, balanced later.</summary>
internal static class UiClips
{
    public const float ClickLength = 0.08f;
    public const float OpenLength = 0.32f;
    public const float CloseLength = 0.26f;
    public const float ErrorLength = 0.40f;
    public const float PurchaseLength = 0.70f;

    public static float[] Click(SynthRandom random)
    {
        var buffer = new float[Synth.Samples(ClickLength)];
        FmTone.Render(buffer, 1320f, 0.6f, FmVoice.Wood);
        // A low body under the knock makes it a soft tap rather than a tick.
        Tone.Chirp(buffer, 420f, 300f, 0.02f, 0.35f, 0.001f, 0.014f);
        NoiseBurst.Render(Synth.Window(buffer, 0f, 0.012f), 0.12f, 0.0005f, 0.002f, FilterKind.BandPass, 3000f, 3000f, 1.2f, random);
        // Rounded off above the knock's body: a tap on a soft key, not a tick.
        new OnePoleLowPass(5000f).Process(buffer);
        return Warm(buffer, 0.1f);
    }

    public static float[] OpenPopup()
    {
        var buffer = new float[Synth.Samples(OpenLength)];
        Tone.Chirp(buffer, 380f, 950f, 0.09f, 0.5f, 0.005f, 0.06f);
        FmTone.Render(Synth.Window(buffer, 0.06f, OpenLength), Pitch.Hz(81), 0.45f, FmVoice.Marimba with { AmpDecay = 0.09f });
        return Warm(buffer, 0.15f);
    }

    public static float[] ClosePopup()
    {
        var buffer = new float[Synth.Samples(CloseLength)];
        Tone.Chirp(buffer, 900f, 360f, 0.1f, 0.45f, 0.004f, 0.05f);
        FmTone.Render(Synth.Window(buffer, 0.04f, CloseLength), Pitch.Hz(76), 0.35f, FmVoice.Marimba with { AmpDecay = 0.07f });
        return Warm(buffer, 0.12f);
    }

    public static float[] Error()
    {
        var buffer = new float[Synth.Samples(ErrorLength)];
        var envelope = new Adsr(0.008f, 0.05f, 0.7f, 0.04f);
        // The two voices of each note beat against each other: a warble, not a rasp.
        foreach (var (start, hz, gate) in new[] { (0f, 233f, 0.12f), (0.16f, 185f, 0.18f) })
        {
            var window = Synth.Window(buffer, start, ErrorLength);
            Tone.Render(window, hz, 0.6f, Waveform.SoftSquare, envelope, gate, spreadCents: 21f);
        }
        new Biquad(FilterKind.LowPass, 1100f).Process(buffer);
        return Warm(buffer, 0.08f);
    }

    public static float[] Purchase()
    {
        var buffer = new float[Synth.Samples(PurchaseLength)];
        FmTone.Render(buffer, Pitch.Hz(83), 0.45f, FmVoice.Coin with { AmpDecay = 0.06f });
        FmTone.Render(Synth.Window(buffer, 0.075f, PurchaseLength), Pitch.Hz(88), 0.5f, FmVoice.Coin);
        // A pure sine two octaves up: sparkle without a metallic edge.
        Tone.Chirp(Synth.Window(buffer, 0.075f, PurchaseLength), Pitch.Hz(100), Pitch.Hz(100), 0.01f, 0.1f, 0.001f, 0.12f);
        return Warm(buffer, 0.2f);
    }

    /// <summary>A touch of room so dry synth cues sit with the music.</summary>
    internal static float[] Warm(float[] buffer, float wet)
    {
        new Reverb(size: 0.35f, damping: 0.5f, wet: wet, dry: 1f).Process(buffer);
        return buffer;
    }
}
