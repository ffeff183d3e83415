/*
 * Writes a clip's samples to a stream as a WAV file: first the header, built on the stack, then
 * the samples, turned into 16-bit values by Quantize and sent in blocks. Encode does the same into
 * memory and returns the bytes. The caller's stream is left open.
 */
using System.Buffers.Binary;

namespace Fathom.Engine.Audio;

/// <summary>Writes a clip as a canonical 44-byte-header RIFF/WAVE file with 16-bit PCM samples.</summary>
public static class WavWriter
{
    public const int HeaderSize = 44;
    private const int BytesPerSample = 2;

    public static void Write(AudioClip clip, Stream output)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(output);
        if (!output.CanWrite) throw new ArgumentException("the stream is not writable", nameof(output));

        // A clip too large for a 32-bit size throws an OverflowException before anything is
        // written.
        var dataSize = checked(clip.Samples.Length * BytesPerSample);
        Span<byte> header = stackalloc byte[HeaderSize];
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own first 8 bytes: 100 samples give 200 data bytes and a
        // value of 236.
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], checked(HeaderSize - 8 + dataSize));
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);  // fmt chunk size
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);   // PCM
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], clip.SampleRate);
        // Bytes per second: 44100 Hz mono gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], clip.SampleRate * clip.Channels * BytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(clip.Channels * BytesPerSample));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);  // bits per sample
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataSize);
        output.Write(header);

        // The length must stay a multiple of BytesPerSample, or the equality test below would miss
        // the end. 8192 bytes hold 4096 samples.
        var buffer = new byte[8192];
        var samples = clip.Samples;
        var filled = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(filled), Quantize(samples[i]));
            filled += BytesPerSample;
            if (filled == buffer.Length)
            {
                output.Write(buffer, 0, filled);
                filled = 0;
            }
        }
        // Sends the last, partly filled block; an empty clip writes only the header.
        if (filled > 0) output.Write(buffer, 0, filled);
    }

    public static byte[] Encode(AudioClip clip)
    {
        using var ms = new MemoryStream();
        Write(clip, ms);
        return ms.ToArray();
    }

    /// <summary>Symmetric scaling by 32767 with rounding, so +1 and -1 map to ±32767.</summary>
    public static short Quantize(float sample)
    {
        // Clamping comes first so that the cast cannot overflow. Halves round to the even number:
        // 0.5 gives 16383.5 and becomes 16384.
        var scaled = MathF.Round(Math.Clamp(sample, -1f, 1f) * 32767f);
        return (short)scaled;
    }
}
