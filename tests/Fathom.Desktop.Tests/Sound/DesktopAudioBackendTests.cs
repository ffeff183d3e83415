/*
 * Checks how audio sources turn into calls on an output device. VoiceParametersTests covers the
 * pitch and volume arithmetic alone. DesktopAudioBackendTests uses Rig to install a backend over a
 * RecordingOutput, plays a source, and reads back the calls, clips and voices the fake kept. The
 * later tests cover an absent device, a device that throws and a clip that is refused: the sources
 * must carry on in silence.
 */
using Fathom.Desktop.Sound;
using Fathom.Engine.Audio;

namespace Fathom.Desktop.Tests.Sound;

public class VoiceParametersTests
{
    /// <summary>
    /// Doubling the pitch is one octave up, so 1.35 gives log2(1.35), about 0.433. A multiplier of
    /// 4 would be two octaves and is held at 1; zero and negatives go to the lowest value, and NaN
    /// leaves the pitch unchanged.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, -1f)]
    [InlineData(1.35f, 0.432959f)]
    [InlineData(0.65f, -0.621488f)]
    [InlineData(4f, 1f)]
    [InlineData(0.05f, -1f)]
    [InlineData(0f, -1f)]
    [InlineData(-2f, -1f)]
    [InlineData(float.NaN, 0f)]
    public void A_pitch_multiplier_becomes_its_log2_in_octaves_clamped_to_one_octave(float pitch, float octaves) =>
        Assert.Equal(octaves, VoiceParameters.Octaves(pitch), 5);

    /// <summary>
    /// Mute wins over the volume, and NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(0.4f, false, 0.4f)]
    [InlineData(1.3f, false, 1f)]
    [InlineData(-0.1f, false, 0f)]
    [InlineData(float.NaN, false, 0f)]
    [InlineData(0.8f, true, 0f)]
    public void Volume_is_clamped_to_0_1_and_muted_is_0(float volume, bool mute, float expected) =>
        Assert.Equal(expected, VoiceParameters.Volume(volume, mute));
}

[Collection("Scene")]
public class DesktopAudioBackendTests
{
    /// <summary>
    /// Stands in for the device. When Throws is set it fails before recording anything, so a failed
    /// call leaves no trace in the lists.
    /// </summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<string> Calls = new();
        public readonly List<PcmClip> Clips = new();
        public readonly List<Voice> Voices = new();
        public bool IsAudible { get; init; } = true;
        public bool Throws { get; set; }
        public bool Muted { get; set; }

        public void Play(PcmClip clip, float volume = 1, float pitch = 0, float pan = 0)
        {
            if (Throws) throw new InvalidOperationException("device lost");
            Clips.Add(clip);
            // Numbers are written with at most three decimals, so the expected strings hold 0.433
            // for 0.432959.
            Calls.Add($"play {clip.Name} {volume:0.###} {pitch:0.###} {pan:0.###}");
        }

        public IAudioVoice Loop(PcmClip clip, float volume = 1)
        {
            if (Throws) throw new InvalidOperationException("device lost");
            Clips.Add(clip);
            Calls.Add($"loop {clip.Name} {volume:0.###}");
            // Later volume changes reach this object without being logged, so tests keep the voice
            // and read its Volume.
            var voice = new Voice(this) { Volume = volume };
            Voices.Add(voice);
            return voice;
        }

        public void Dispose() { }

        internal sealed class Voice(RecordingOutput owner) : IAudioVoice
        {
            public float Volume { get; set; }
            /// <summary>
            /// Stops go into the same list as plays, which lets a test check their order.
            /// </summary>
            public void Stop() => owner.Calls.Add("stop");
            public void Dispose() { }
        }
    }

    private static readonly AudioClip Blip = new("blip", [0f, 0.5f, -1f, 1f, 0.25f]);

    /// <summary>
    /// The backend is installed before the scene is activated, and the source has its clip by then.
    /// Without a clip argument, Blip is used.
    /// </summary>
    private static (Scene scene, HeadlessHost host, AudioSource source) Rig(IAudioBackend backend, AudioClip? clip = null)
    {
        var scene = new Scene();
        SceneAudio.Install(scene, backend);
        var source = scene.CreateObject("sfx").AddComponent<AudioSource>();
        source.Clip = clip ?? Blip;
        scene.Activate();
        return (scene, new HeadlessHost(scene), source);
    }

    [Fact]
    public void Effects_play_once_at_clamped_volume_and_pitch_in_octaves_and_each_clip_is_converted_once()
    {
        var output = new RecordingOutput();
        var backend = new DesktopAudioBackend(output, TextWriter.Null);
        var (_, _, source) = Rig(backend);

        source.Volume = 0.6f;
        source.Pitch = 1.35f;
        source.Play();
        source.Pitch = 2f;
        source.Play();
        // A muted one-shot makes no call at all: three plays leave two entries.
        source.Mute = true;
        source.Play();

        Assert.Equal(new[] { "play blip 0.6 0.433 0", "play blip 0.6 1 0" }, output.Calls);
        Assert.Same(output.Clips[0], output.Clips[1]);
        Assert.Equal(1, backend.ConvertedClipCount);
        // Samples are scaled by 32767 and rounded: 0.5 gives 16383.5 and becomes 16384, and -1
        // becomes -32767, not -32768.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, 8192 }, output.Clips[0].Samples);
        Assert.Equal(44100, output.Clips[0].SampleRate);
    }

    [Fact]
    public void A_looping_source_gets_a_voice_whose_volume_follows_mute_and_volume_and_which_stops_with_it()
    {
        var output = new RecordingOutput();
        var (_, host, music) = Rig(new DesktopAudioBackend(output, TextWriter.Null));
        music.Loop = true;
        music.Volume = 0.7f;
        // Unlike a one-shot, a muted loop still opens its voice, at volume 0, so that it can be
        // heard once mute is lifted.
        music.Mute = true;

        music.Play();
        var voice = Assert.Single(output.Voices);
        Assert.Equal(0f, voice.Volume);
        music.Mute = false;
        Assert.Equal(0.7f, voice.Volume);
        music.Volume = 0.3f;
        Assert.Equal(0.3f, voice.Volume);
        host.StepFrames(5);
        music.Stop();

        Assert.Equal(new[] { "loop blip 0", "stop" }, output.Calls);
    }

    [Fact]
    public void Without_a_device_nothing_is_converted_and_sources_still_keep_time()
    {
        var output = new RecordingOutput { IsAudible = false };
        var backend = new DesktopAudioBackend(output, TextWriter.Null);
        // 4410 samples at 44100 per second last a tenth of a second, short enough to end within
        // the six frames stepped below.
        var (_, host, source) = Rig(backend, new AudioClip("tick", new float[4410]));

        source.Play();
        Assert.True(source.IsPlaying);
        host.StepFrames(6);

        Assert.False(source.IsPlaying);
        Assert.Empty(output.Calls);
        Assert.Equal(0, backend.ConvertedClipCount);
        Assert.True(backend.IsSilent);
    }

    [Fact]
    public void A_failing_device_is_reported_once_and_the_game_goes_on_silent()
    {
        var output = new RecordingOutput { Throws = true };
        var log = new StringWriter();
        var backend = new DesktopAudioBackend(output, log);
        var (_, host, source) = Rig(backend);

        // The second play goes through Loop, so both device calls get a chance to fail, yet only
        // one line may be logged.
        source.Play();
        source.Loop = true;
        source.Play();
        host.Step();

        // A looping source has no end, so it must still count as playing after the failure.
        Assert.True(source.IsPlaying);
        Assert.True(backend.IsSilent);
        Assert.Equal(new[] { "Fathom: audio playback failed (InvalidOperationException: device lost); running silent" },
            log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
    }

    [Fact]
    public void A_clip_the_device_cannot_take_stays_silent_with_a_line_naming_it()
    {
        var output = new RecordingOutput();
        var log = new StringWriter();
        // The clip differs from Blip in its 96000 Hz sample rate; playing it twice must still log
        // one line only.
        var (_, _, source) = Rig(new DesktopAudioBackend(output, log), new AudioClip("hiss", new float[96000], sampleRate: 96000));

        source.Play();
        source.Play();

        Assert.Empty(output.Calls);
        Assert.Single(log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Fathom: the clip 'hiss' cannot be played", log.ToString());
    }
}
