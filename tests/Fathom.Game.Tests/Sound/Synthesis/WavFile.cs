/*
 * Parses WAV bytes into a record that tests can assert on. Read takes each field from a fixed
 * offset and checks only the lengths, while AssertCanonicalHeader, called afterwards, checks the
 * tags and that the header fields agree with each other.
 */
using System.Buffers.Binary;
using System.Text;

namespace Fathom.Game.Tests.Sound.Synthesis;

/// <summary>Reads back a canonical PCM WAV, checking the structure as it goes.</summary>
internal sealed record WavFile(string Riff, int RiffSize, string Wave, string Fmt, int FmtSize, short Format, short Channels,
    int SampleRate, int ByteRate, short BlockAlign, short BitsPerSample, string Data, int DataSize, short[] Samples, long FileSize)
{
    public static WavFile Read(byte[] bytes)
    {
        // Must come first, since the reads below index into the header without further checks.
        Assert.True(bytes.Length >= 44, $"a WAV needs a 44-byte header, got {bytes.Length} bytes");
        var b = bytes.AsSpan();
        string Tag(int at) => Encoding.ASCII.GetString(bytes, at, 4);
        var dataSize = BinaryPrimitives.ReadInt32LittleEndian(b[40..]);
        // Proves that the data runs exactly to the end of the file, so the sample loop stays in
        // bounds.
        Assert.Equal(bytes.Length - 44, dataSize);
        var samples = new short[dataSize / 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b[(44 + 2 * i)..]);
        return new WavFile(Tag(0), BinaryPrimitives.ReadInt32LittleEndian(b[4..]), Tag(8), Tag(12),
            BinaryPrimitives.ReadInt32LittleEndian(b[16..]), BinaryPrimitives.ReadInt16LittleEndian(b[20..]),
            BinaryPrimitives.ReadInt16LittleEndian(b[22..]), BinaryPrimitives.ReadInt32LittleEndian(b[24..]),
            BinaryPrimitives.ReadInt32LittleEndian(b[28..]), BinaryPrimitives.ReadInt16LittleEndian(b[32..]),
            BinaryPrimitives.ReadInt16LittleEndian(b[34..]), Tag(36), dataSize, samples, bytes.Length);
    }

    /// <summary>
    /// The cast comes before the division, so clips shorter than a second don't truncate to 0.
    /// </summary>
    public float Seconds => (float)DataSize / ByteRate;

    /// <summary>
    /// Dividing by 32767 maps -32767 to exactly -1; channels stay interleaved.
    /// </summary>
    public float[] ToFloats() => Array.ConvertAll(Samples, s => s / 32767f);

    /// <summary>Asserts the header of a 16-bit PCM file that matches its own data.</summary>
    public void AssertCanonicalHeader(int channels, int sampleRate)
    {
        Assert.Equal(("RIFF", "WAVE", "fmt ", "data"), (Riff, Wave, Fmt, Data));
        // The RIFF size leaves out its own tag and size field, 8 bytes.
        Assert.Equal(FileSize - 8, RiffSize);
        Assert.Equal(16, FmtSize);
        Assert.Equal(1, Format);
        Assert.Equal(channels, Channels);
        Assert.Equal(sampleRate, SampleRate);
        Assert.Equal(16, BitsPerSample);
        // Two bytes per sample: stereo at 22050 Hz gives a block of 4 bytes and 88200 bytes per
        // second.
        Assert.Equal(channels * 2, BlockAlign);
        Assert.Equal(sampleRate * channels * 2, ByteRate);
    }
}
