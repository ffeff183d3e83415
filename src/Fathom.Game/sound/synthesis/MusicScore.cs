namespace Fathom.Game.Sound.Synthesis;

/// <summary>One note of the score: position and length in beats from the start of the loop.</summary>
internal readonly record struct ScoreNote(float Beat, int Midi, float Beats);

/// <summary>
/// The calm tune: 12 bars of 4/4 in F major at 80 beats a minute (36 s). Two statements of
/// F-Dm-B♭-C, then an answer over Gm-Am-B♭-Csus that leans back into the top of the loop.
/// </summary>
internal static class MusicScore
{
    public const int BeatsPerMinute = 80;
    public const int BeatsPerBar = 4;
    public const int Bars = 12;

    // Exact at 44.1 kHz (33075 samples a beat), so the loop length is a whole number of samples.
    public const int SamplesPerBeat = Synth.SampleRate * 60 / BeatsPerMinute;
    public const int LoopSamples = SamplesPerBeat * BeatsPerBar * Bars;

    /// <summary>Pad voicing per bar (mid register) and the bass root under it.</summary>
    public static readonly (int[] Pad, int Bass)[] Chords =
    [
        ([53, 57, 60, 64], 41), // Fmaj7
        ([50, 53, 57, 60], 38), // Dm7
        ([53, 57, 58, 62], 46), // B♭maj7
        ([52, 55, 60, 62], 48), // Cadd9
        ([53, 57, 60, 64], 41),
        ([50, 53, 57, 60], 38),
        ([53, 57, 58, 62], 46),
        ([52, 55, 60, 62], 48),
        ([53, 55, 58, 62], 43), // Gm7
        ([52, 55, 57, 60], 45), // Am7
        ([53, 57, 58, 62], 46), // B♭maj7
        ([53, 55, 60, 62], 48), // Csus4
    ];

    public static readonly ScoreNote[] Melody = Build(
    [
        // bar, beat, note, beats
        (0, 0f, 72, 1f), (0, 1f, 69, 0.5f), (0, 1.5f, 72, 0.5f), (0, 2f, 77, 1f), (0, 3f, 76, 1f),
        (1, 0f, 74, 1.5f), (1, 1.5f, 72, 0.5f), (1, 2f, 69, 1f), (1, 3f, 72, 1f),
        (2, 0f, 74, 1f), (2, 1f, 77, 0.5f), (2, 1.5f, 74, 0.5f), (2, 2f, 81, 1.5f), (2, 3.5f, 79, 0.5f),
        (3, 0f, 77, 1f), (3, 1f, 76, 1f), (3, 2f, 72, 2f),

        (4, 0f, 72, 1f), (4, 1f, 69, 0.5f), (4, 1.5f, 72, 0.5f), (4, 2f, 77, 1f), (4, 3f, 79, 1f),
        (5, 0f, 81, 1.5f), (5, 1.5f, 79, 0.5f), (5, 2f, 77, 1f), (5, 3f, 74, 1f),
        (6, 0f, 77, 1f), (6, 1f, 74, 0.5f), (6, 1.5f, 77, 0.5f), (6, 2f, 82, 1f), (6, 3f, 81, 1f),
        (7, 0f, 79, 1.5f), (7, 1.5f, 76, 0.5f), (7, 2f, 72, 2f),

        (8, 0f, 74, 0.5f), (8, 0.5f, 77, 0.5f), (8, 1f, 79, 1f), (8, 2f, 77, 0.5f), (8, 2.5f, 74, 0.5f), (8, 3f, 70, 1f),
        (9, 0f, 72, 0.5f), (9, 0.5f, 76, 0.5f), (9, 1f, 81, 1f), (9, 2f, 79, 0.5f), (9, 2.5f, 76, 0.5f), (9, 3f, 72, 1f),
        (10, 0f, 74, 1f), (10, 1f, 77, 1f), (10, 2f, 81, 1f), (10, 3f, 79, 1f),
        (11, 0f, 77, 1.5f), (11, 1.5f, 76, 0.5f), (11, 2f, 74, 1f), (11, 3f, 79, 1f),
    ]);

    private static ScoreNote[] Build((int Bar, float Beat, int Midi, float Beats)[] notes)
    {
        var score = new ScoreNote[notes.Length];
        for (var i = 0; i < notes.Length; i++)
            score[i] = new ScoreNote(notes[i].Bar * BeatsPerBar + notes[i].Beat, notes[i].Midi, notes[i].Beats);
        return score;
    }
}
