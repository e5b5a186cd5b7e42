using System.Buffers.Binary;
using System.IO.Compression;
using PixelSiege.Engine.Maths;
using StbImageSharp;

namespace PixelSiege.Engine.Content;

/// <summary>
/// PNG files to and from engine images (bottom row first), decoded by StbImageSharp and written as 8-bit RGBA
/// here. Before decoding, the file's chunks are walked here: the decoder does not check CRCs, so a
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
        return EncodeRgba(rgba, w, h);
    }

    /// <summary>
    /// Encodes 8-bit RGBA pixels, top row first (as PNG and the screen keep them), as a PNG. The rows are stored
    /// unfiltered and deflated by the runtime's native zlib at its fastest level: a window-sized picture takes a
    /// few milliseconds, where a managed deflate took over a hundred on the first screenshot of a process.
    /// </summary>
    public static byte[] EncodeRgba(ReadOnlySpan<byte> rgba, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        var stride = width * 4;
        if (rgba.Length != stride * height)
            throw new ArgumentException($"{rgba.Length} bytes are not {width}x{height} RGBA pixels", nameof(rgba));
        using var file = new MemoryStream();
        file.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        header[10] = header[11] = header[12] = 0; // deflate, adaptive filtering, not interlaced
        WriteChunk(file, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            using (var deflate = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            {
                for (var row = 0; row < height; row++)
                {
                    deflate.WriteByte(0); // filter: none
                    deflate.Write(rgba.Slice(row * stride, stride));
                }
            }
            WriteChunk(file, "IDAT", packed.GetBuffer().AsSpan(0, (int)packed.Length));
        }
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void WriteChunk(Stream file, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        file.Write(word);
        System.Text.Encoding.ASCII.GetBytes(type, word);
        file.Write(word);
        file.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Compute(body, Crc32.Compute(word)));
        file.Write(word);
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
