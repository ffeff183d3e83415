namespace Fathom.Game.Sound.Synthesis;

/// <summary>
/// Renders the background loop: marimba melody with dotted echoes, a triangle pad with soft plucked
/// arpeggios, all in a small room, over a dry round bass, a quiet heartbeat kick and a shaker. Notes
/// wrap round the seam and the room is warmed up on the loop's end, so the result is exactly periodic
/// and repeats without a click. Everything is mixed in the one loop-sized buffer that becomes the clip.
/// </summary>
internal static class MusicLoop
{
    private const float BeatSeconds = 60f / MusicScore.BeatsPerMinute;
    // Repeats of each melody note a dotted eighth apart, darker and quieter, like a tape echo.
    private const float EchoBeats = 0.75f;
    private static readonly float[] EchoGains = [0.3f, 0.1f, 0.03f];
    private const int DarkKey = 1000;

    public static float Seconds => (float)MusicScore.LoopSamples / Synth.SampleRate;

    public static float[] Render(SynthRandom random)
    {
        var mix = new LoopBus(MusicScore.LoopSamples);
        // Sized for the largest layer (the melody with its echo voices), so the arena never grows.
        var notes = new NoteCache(Synth.Samples(42f));
        RenderMelody(mix, notes, random);
        notes.Clear();
        RenderPad(mix, notes);
        notes.Clear();
        RenderArpeggio(mix, notes, random);
        notes.Clear();

        // The room takes what has been mixed so far; the rhythm goes in after it, dry.
        var room = new Reverb(size: 0.75f, damping: 0.45f, wet: 0.3f, dry: 1f);
        SeamlessLoop.Process(room, mix.Samples, room.DecayTime);

        RenderBass(mix, notes);
        notes.Clear();
        RenderPulse(mix, random);
        return mix.Samples;
    }

    private static int At(float beat) => (int)MathF.Round(beat * MusicScore.SamplesPerBeat);

    private static void RenderMelody(LoopBus bus, NoteCache notes, SynthRandom random)
    {
        // Marimba notes are not damped: every note rings its natural decay, so each pitch renders once.
        var length = Synth.Samples(2f);
        var echoLength = Synth.Samples(1.2f);
        foreach (var note in MusicScore.Melody)
        {
            var hz = Pitch.Hz(note.Midi);
            // Higher bars ring shorter, as on the instrument.
            var voice = FmVoice.Marimba with { AmpDecay = 0.45f * MathF.Sqrt(523f / hz) };
            var dark = voice with { Index = voice.Index * 0.3f };
            var start = At(note.Beat) + Synth.Samples(random.Range(0f, 0.006f));
            var gain = 0.4f * random.Range(0.85f, 1f);
            bus.Add(start, notes.Get(note.Midi, length, target => FmTone.Render(target, hz, 1f, voice)), gain);
            var echo = notes.Get(note.Midi + DarkKey, echoLength, target => FmTone.Render(target, hz, 1f, dark));
            for (var k = 0; k < EchoGains.Length; k++)
                bus.Add(start + At(EchoBeats * (k + 1)), echo, gain * EchoGains[k]);
        }
    }

    private static void RenderPad(LoopBus bus, NoteCache notes)
    {
        var swell = new Adsr(Attack: 0.8f, DecayTime: 1f, Sustain: 0.8f, Release: 1.2f);
        var bar = MusicScore.BeatsPerBar * BeatSeconds;
        var length = Synth.Samples(swell.Total(bar)) + 1;
        for (var b = 0; b < MusicScore.Chords.Length; b++)
        {
            foreach (var note in MusicScore.Chords[b].Pad)
            {
                var hz = Pitch.Hz(note);
                // Two voices a few cents apart give the pad its slow shimmer.
                var samples = notes.Get(note, length, target => Tone.Render(target, hz, 1f, Waveform.Triangle, swell, bar, spreadCents: 10f));
                bus.Add(At(b * MusicScore.BeatsPerBar), samples, 0.12f);
            }
        }
    }

    private static void RenderArpeggio(LoopBus bus, NoteCache notes, SynthRandom random)
    {
        int[] pattern = [0, 1, 2, 3, 2, 1, 2, 3];
        var length = Synth.Samples(0.7f);
        // The plucks join for the second statement and the answer, so the loop breathes.
        for (var b = 4; b < MusicScore.Bars; b++)
        {
            var tones = MusicScore.Chords[b].Pad;
            for (var step = 0; step < pattern.Length; step++)
            {
                var midi = tones[pattern[step]];
                var hz = Pitch.Hz(midi);
                var samples = notes.Get(midi, length, target => Pluck.Render(target, hz, 1f, brightness: 0.3f, sustain: 0.996f, random));
                var gain = 0.16f * (step % 2 == 0 ? 1f : 0.75f) * random.Range(0.8f, 1f);
                bus.Add(At(b * MusicScore.BeatsPerBar + step * 0.5f), samples, gain);
            }
        }
    }

    private static void RenderBass(LoopBus bus, NoteCache notes)
    {
        var length = Synth.Samples(1.2f);
        for (var b = 0; b < MusicScore.Chords.Length; b++)
        {
            var root = MusicScore.Chords[b].Bass;
            var beat = b * MusicScore.BeatsPerBar;
            foreach (var (offset, note, gain) in new[] { (0f, root, 0.45f), (2f, root, 0.35f), (3.5f, root + 7, 0.2f) })
            {
                var hz = Pitch.Hz(note);
                bus.Add(At(beat + offset), notes.Get(note, length, target => FmTone.Render(target, hz, 1f, FmVoice.SoftBass)), gain);
            }
        }
    }

    private static void RenderPulse(LoopBus bus, SynthRandom random)
    {
        var kick = new float[Synth.Samples(0.5f)];
        Tone.Chirp(kick, 95f, 48f, 0.08f, 0.35f, 0.003f, 0.12f);
        var shaker = Synth.Samples(0.09f);
        var beats = MusicScore.Bars * MusicScore.BeatsPerBar;
        for (var beat = 0; beat < beats; beat++)
        {
            if (beat % 2 == 0) bus.Add(At(beat), kick, 1f);
            for (var half = 0; half < 2; half++)
            {
                var gain = (half == 1 ? 0.05f : 0.025f) * random.Range(0.7f, 1.1f);
                bus.Write(At(beat + 0.5f * half), shaker, target =>
                    NoiseBurst.Render(target, gain, 0.003f, 0.025f, FilterKind.BandPass, 7000f, 7000f, 0.8f, random));
            }
        }
    }
}
