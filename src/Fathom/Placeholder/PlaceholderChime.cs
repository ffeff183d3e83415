/*
 * Synthesizes the placeholder's chime by summing two overlapping decaying notes into one clip.
 */
using Fathom.Desktop.Audio;

namespace Fathom.Desktop.Placeholder;

/// <summary>A soft two-note marimba-like blip, synthesized, played once when the placeholder appears.</summary>
internal static class PlaceholderChime
{
    public static PcmClip Create(int sampleRate = 44100)
    {
        (double Start, double Frequency)[] notes = [(0.0, 659.26), (0.14, 987.77)];
        // 0.75 s leaves the second note 0.61 s to decay, to about 1% of its level.
        var length = (int)(sampleRate * 0.75);
        var samples = new float[length];
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)sampleRate;
            var sum = 0.0;
            foreach (var (start, frequency) in notes)
            {
                var local = t - start;
                if (local < 0)
                    continue;
                var envelope = Math.Min(1, local / 0.004) * Math.Exp(-local / 0.13);
                // The overtone, four times the pitch, dies away faster than the fundamental.
                sum += envelope * (Math.Sin(Math.Tau * frequency * local) + 0.25 * Math.Sin(Math.Tau * frequency * 4 * local) * Math.Exp(-local / 0.03));
            }
            // Two notes below 1.25 each sum to under 2.5, so samples stay within 0.875 of zero.
            samples[i] = (float)(sum * 0.35);
        }
        return PcmClip.FromFloats("placeholder-chime", samples, sampleRate);
    }
}
