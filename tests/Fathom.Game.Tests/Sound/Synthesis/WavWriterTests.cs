/*
 * Tests WavWriter by encoding small clips and reading the bytes back through WavFile, then by
 * writing straight to streams to check the length added and the arguments refused.
 */
using Fathom.Engine.Audio;

namespace Fathom.Game.Tests.Sound.Synthesis;

public class WavWriterTests
{
    [Theory]
    [InlineData(1, 44100)]
    [InlineData(2, 22050)]
    public void Writes_a_canonical_16_bit_pcm_file_with_symmetric_rounded_samples(int channels, int sampleRate)
    {
        float[] samples = [0f, 0.25f, -0.25f, 1f, -1f, 0.75f, 1e-6f, -0.999f];
        var wav = WavFile.Read(WavWriter.Encode(new AudioClip("probe", samples, sampleRate, channels)));

        wav.AssertCanonicalHeader(channels, sampleRate);
        Assert.Equal(samples.Length * 2, wav.DataSize);
        // Samples scale by 32767 and round to nearest: 0.25 gives 8191.75, so 8192, and 0.75 gives
        // 24575.25, so 24575. Full scale is 32767 either way, never -32768.
        Assert.Equal([0, 8192, -8192, 32767, -32767, 24575, 0, -32734], wav.Samples);
        // Eight samples make eight mono frames but four stereo ones.
        Assert.Equal(samples.Length / channels / (float)sampleRate, wav.Seconds, 1e-6f);
    }

    [Fact]
    public void Writes_to_the_stream_it_is_given_after_what_is_already_there()
    {
        using var stream = new MemoryStream();
        stream.Write("head"u8);
        WavWriter.Write(new AudioClip("probe", new float[10_000]), stream);
        // The 4 bytes already there, the header, then 10,000 samples of 2 bytes.
        Assert.Equal(4 + WavWriter.HeaderSize + 20_000, stream.Length);
    }

    [Fact]
    public void Rejects_a_missing_clip_or_stream_and_a_read_only_stream()
    {
        var clip = new AudioClip("probe", [0f]);
        Assert.Throws<ArgumentNullException>(() => WavWriter.Write(null!, new MemoryStream()));
        Assert.Throws<ArgumentNullException>(() => WavWriter.Write(clip, null!));
        using var readOnly = new MemoryStream(new byte[64], writable: false);
        Assert.Throws<ArgumentException>(() => WavWriter.Write(clip, readOnly));
        // The refusal must come before the stream position moves.
        Assert.Equal(0, readOnly.Position);
    }
}
