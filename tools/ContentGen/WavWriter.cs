/*
 * Builds a complete mono WAV file in memory: a fixed 44-byte header, then each sample as a
 * little-endian 16-bit value.
 */
using System.Buffers.Binary;

namespace PixelSiege.ContentGen;

/// <summary>Writes mono 16-bit PCM WAV files.</summary>
internal static class WavWriter
{
    public static byte[] Mono16(float[] samples, int sampleRate)
    {
        var data = samples.Length * 2;
        var file = new byte[44 + data];
        "RIFF"u8.CopyTo(file);
        // The RIFF size excludes its own 8-byte tag and size field, hence 44 - 8 + data.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(file.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(24), sampleRate);
        // Bytes per second; changes together with the block size and bit depth below.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(28), sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(34), 16);
        "data"u8.CopyTo(file.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(40), data);
        // Clamping first stops loud samples wrapping in the cast: 2 gives 32767, -1 gives -32767.
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(44 + (i * 2)), (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f));
        return file;
    }
}
