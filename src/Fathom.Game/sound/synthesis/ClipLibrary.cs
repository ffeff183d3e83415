using Fathom.Engine.Audio;

namespace Fathom.Game.Sound.Synthesis;

/// <summary>
/// Synthesizes every clip of the game. The music is set to peak at <see cref="MusicPeakDb"/>; each
/// effect is then brought to the music's loudness (plus <see cref="EffectOverMusicDb"/>) with its peak
/// kept under <see cref="EffectCeilingDb"/>, so no cue jumps out over the tune.
/// </summary>
public static class ClipLibrary
{
    public const float MusicPeakDb = -6f;
    public const float EffectCeilingDb = -1.5f;
    public const float EffectOverMusicDb = 1f;

    // How far past the ceiling an effect may be pushed before the soft limiter rounds it off.
    private const float MaxLimitingDb = 3f;
    private const float EffectFadeOut = 0.015f;

    public static IReadOnlyDictionary<string, AudioClip> Build(int seed = 1)
    {
        var effects = new (string Name, Func<float[]> Render)[]
        {
            (ClipNames.Click, () => UiClips.Click(new SynthRandom(seed, stream: 1))),
            (ClipNames.OpenPopup, UiClips.OpenPopup),
            (ClipNames.ClosePopup, UiClips.ClosePopup),
            (ClipNames.Error, UiClips.Error),
            (ClipNames.Purchase, UiClips.Purchase),
            (ClipNames.RushMeter, () => PlayClips.RushMeter(new SynthRandom(seed, stream: 6))),
            (ClipNames.Splash, () => PlayClips.Splash(new SynthRandom(seed, stream: 7))),
            (ClipNames.CatchBlip1, () => PlayClips.Catch(0)),
            (ClipNames.CatchBlip2, () => PlayClips.Catch(1)),
            (ClipNames.CatchBlip3, () => PlayClips.Catch(2)),
            (ClipNames.Tier5Fanfare, PlayClips.Tier5Fanfare),
            (ClipNames.Hit, () => PlayClips.Hit(new SynthRandom(seed, stream: 10))),
            (ClipNames.RewardChime, PlayClips.RewardChime),
        };

        // Each clip has its own random stream and touches nothing shared, so rendering the music beside the
        // effects gives the same samples in less start-up time.
        float[] music = [];
        var rendered = new float[effects.Length][];
        Parallel.Invoke(
            () =>
            {
                music = MusicLoop.Render(new SynthRandom(seed, stream: 100));
                FinishMusic(music);
            },
            () => Parallel.For(0, effects.Length, i => rendered[i] = effects[i].Render()));
        var target = Loudness.GatedRms(music) * Loudness.FromDb(EffectOverMusicDb);

        var clips = new Dictionary<string, AudioClip>(effects.Length + 1, StringComparer.Ordinal);
        for (var i = 0; i < effects.Length; i++)
        {
            FinishEffect(rendered[i], target);
            clips.Add(effects[i].Name, new AudioClip(effects[i].Name, rendered[i]));
        }
        clips.Add(ClipNames.Music, new AudioClip(ClipNames.Music, music));
        return clips;
    }

    /// <summary>Rounds off the tallest peaks, then sets the peak. A constant gain and a stateless curve keep the loop periodic.</summary>
    private static void FinishMusic(float[] music)
    {
        var ceiling = Loudness.FromDb(MusicPeakDb);
        var peak = Loudness.Peak(music);
        if (peak <= 0f) throw new InvalidOperationException("the music rendered silent");
        Loudness.Scale(music, ceiling * Loudness.FromDb(MaxLimitingDb) / peak);
        SoftLimiter.Apply(music, ceiling, knee: 0.7f);
        Loudness.Scale(music, ceiling / Loudness.Peak(music));
    }

    private static void FinishEffect(float[] samples, float targetRms)
    {
        var ceiling = Loudness.FromDb(EffectCeilingDb);
        var rms = Loudness.GatedRms(samples);
        var peak = Loudness.Peak(samples);
        if (rms <= 0f || peak <= 0f) throw new InvalidOperationException("an effect rendered silent");
        var gain = MathF.Min(targetRms / rms, ceiling * Loudness.FromDb(MaxLimitingDb) / peak);
        Loudness.Scale(samples, gain);
        SoftLimiter.Apply(samples, ceiling, knee: 0.7f);
        Fade.Out(samples, EffectFadeOut);
    }
}
