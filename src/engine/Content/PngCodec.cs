using System.Buffers.Binary;
using StbImageSharp;
using StbImageWriteSharp;

namespace PixelSiege.Engine.Content;

/// <summary>
/// PNG files to and from engine images (bottom row first), decoded by StbImageSharp and written as 8-bit RGBA by
/// StbImageWriteSharp. Before decoding, the file's chunks are walked here: the decoder does not check CRCs, so a
/// damaged file would load with wrong pixels, and the header's size is checked before any pixel buffer is taken.
/// </summary>
public static class PngCodec
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    // Guards the decode buffer against absurd headers in a corrupt file.
    private const long MaxPixels = 1L << 26;

    // The decoder keeps its failure reason in one static shared by all threads.
    private static readonly Lock DecodeGate = new();

    /// <summary>Decodes a PNG file into an image in engine order (bottom row first).</summary>
    /// <param name="data">The whole file.</param>
    /// <param name="sourceName">Name of the file, used to start every error message.</param>
    /// <exception cref="InvalidDataException">The data is malformed or uses a PNG feature the decoder lacks.</exception>
    public static PixelImage Decode(byte[] data, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(data);
        var (w, h) = CheckChunks(data, sourceName);
        ImageResult decoded;
        lock (DecodeGate)
        {
            try
            {
                decoded = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            }
            catch (InvalidOperationException e)
            {
                throw Error(sourceName, $"cannot be decoded ({e.Message.Trim()})");
            }
        }
        if (decoded.Width != w || decoded.Height != h)
            throw Error(sourceName, $"decoded as {decoded.Width}x{decoded.Height}, but its header says {w}x{h}");
        var rgba = decoded.Data;
        var pixels = new Color32[w * h];
        for (var row = 0; row < h; row++)
        {
            // PNG rows run top-down; engine rows bottom-up.
            var src = row * w * 4;
            var dst = (h - 1 - row) * w;
            for (var x = 0; x < w; x++, src += 4)
                pixels[dst + x] = new Color32(rgba[src], rgba[src + 1], rgba[src + 2], rgba[src + 3]);
        }
        return new PixelImage(w, h, pixels);
    }

    /// <summary>Encodes an image as an 8-bit RGBA PNG.</summary>
    public static byte[] Encode(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var w = image.width;
        var h = image.height;
        var pixels = image.GetPixels32();
        var rgba = new byte[w * h * 4];
        for (var row = 0; row < h; row++)
        {
            var src = (h - 1 - row) * w;
            var dst = row * w * 4;
            for (var x = 0; x < w; x++)
            {
                var c = pixels[src + x];
                rgba[dst++] = c.r;
                rgba[dst++] = c.g;
                rgba[dst++] = c.b;
                rgba[dst++] = c.a;
            }
        }
        using var file = new MemoryStream();
        new ImageWriter().WritePng(rgba, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, file);
        return file.ToArray();
    }

    /// <summary>Checks the signature and every chunk's length and CRC up to IEND; returns the header's size.</summary>
    private static (int width, int height) CheckChunks(byte[] data, string source)
    {
        if (data.Length < Signature.Length || !data.AsSpan(0, Signature.Length).SequenceEqual(Signature))
            throw Error(source, "not a PNG file (bad signature)");
        (int, int)? size = null;
        var pos = Signature.Length;
        while (true)
        {
            if (pos == data.Length)
                throw Error(source, "ends without an IEND chunk (file truncated?)");
            if (data.Length - pos < 12)
                throw Error(source, $"truncated chunk header at byte {pos}");
            var length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (length > (uint)(data.Length - pos - 12))
                throw Error(source, $"chunk '{type}' at byte {pos} is truncated ({length} bytes declared, {data.Length - pos - 12} left)");
            var body = data.AsSpan(pos + 8, (int)length);
            if (Crc32.Compute(data.AsSpan(pos + 4, 4 + (int)length)) != BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + (int)length)))
                throw Error(source, $"chunk '{type}' at byte {pos} has a bad CRC");
            if (size is null)
            {
                if (type != "IHDR")
                    throw Error(source, $"first chunk is '{type}', expected IHDR");
                if (body.Length != 13)
                    throw Error(source, $"IHDR chunk is {body.Length} bytes, expected 13");
                var w = BinaryPrimitives.ReadInt32BigEndian(body);
                var h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (w <= 0 || h <= 0)
                    throw Error(source, $"invalid image size {w}x{h}");
                if ((long)w * h > MaxPixels)
                    throw Error(source, $"image size {w}x{h} is too large");
                size = (w, h);
            }
            else if (type == "IEND")
            {
                return size.Value;
            }
            // An upper-case first letter marks a chunk a decoder must understand.
            else if (char.IsUpper(type[0]) && type is not ("PLTE" or "IDAT"))
            {
                throw Error(source, $"unsupported critical chunk '{type}'");
            }
            pos += 12 + (int)length;
        }
    }

    private static InvalidDataException Error(string source, string what) => new($"{source}: {what}");
}
