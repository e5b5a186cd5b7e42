using System.Buffers.Binary;
using System.Text;

namespace PixelSiege.Engine.Content;

/// <summary>Reads the header of a 16-bit PCM WAV file: rate, channels and length.</summary>
public static class WavInfo
{
    /// <summary>Reads the format and data size of a PCM16 RIFF/WAVE file.</summary>
    /// <param name="data">The whole file.</param>
    /// <param name="sourceName">Name of the file, used to start every error message.</param>
    /// <returns>Sample rate in Hz, channel count, frames (samples per channel) and length in seconds.</returns>
    /// <exception cref="InvalidDataException">The data is not a well-formed 16-bit PCM WAV file.</exception>
    public static (int sampleRate, int channels, int frames, float lengthSeconds) Read(byte[] data, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < 12 || Tag(data, 0) != "RIFF" || Tag(data, 8) != "WAVE")
            throw Error(sourceName, "not a RIFF/WAVE file");

        (int rate, int channels, int blockAlign)? format = null;
        var pos = 12;
        while (pos < data.Length)
        {
            if (data.Length - pos < 8)
                throw Error(sourceName, $"truncated chunk header at byte {pos}");
            var id = Tag(data, pos);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(pos + 4));
            var body = pos + 8;
            if (size > (uint)(data.Length - body))
                throw Error(sourceName, $"chunk '{id}' at byte {pos} is truncated ({size} bytes declared, {data.Length - body} left)");
            if (id == "fmt ")
            {
                format = ReadFormat(data.AsSpan(body, (int)size), sourceName);
            }
            else if (id == "data")
            {
                if (format is not { } f)
                    throw Error(sourceName, "data chunk comes before the fmt chunk");
                if (size % f.blockAlign != 0)
                    throw Error(sourceName, $"data chunk size {size} is not a whole number of {f.blockAlign}-byte frames");
                var frames = (int)(size / f.blockAlign);
                return (f.rate, f.channels, frames, (float)frames / f.rate);
            }
            // Chunks are padded to an even length.
            pos = body + (int)size + (int)(size & 1);
        }
        throw Error(sourceName, format is null ? "has no fmt chunk" : "has no data chunk");
    }

    private static (int rate, int channels, int blockAlign) ReadFormat(ReadOnlySpan<byte> fmt, string source)
    {
        if (fmt.Length < 16)
            throw Error(source, $"fmt chunk is {fmt.Length} bytes, expected at least 16");
        var audioFormat = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
        var rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
        int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
        if (audioFormat != 1)
            throw Error(source, $"audio format {audioFormat} is not supported (only PCM, 1)");
        if (bits != 16)
            throw Error(source, $"{bits}-bit samples are not supported (only 16-bit)");
        if (channels == 0)
            throw Error(source, "has 0 channels");
        if (rate <= 0)
            throw Error(source, $"invalid sample rate {rate}");
        if (blockAlign != channels * 2)
            throw Error(source, $"block align {blockAlign} does not match {channels} channel(s) of 16-bit samples");
        return (rate, channels, blockAlign);
    }

    private static string Tag(byte[] data, int at) => Encoding.ASCII.GetString(data, at, 4);

    private static InvalidDataException Error(string source, string what) => new($"{source}: {what}");
}
