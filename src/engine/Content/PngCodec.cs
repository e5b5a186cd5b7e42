using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace PixelSiege.Engine.Content;

/// <summary>
/// Reads and writes PNG images without native code. Decoding takes 8-bit greyscale, grey + alpha,
/// RGB, RGBA and palette images (with tRNS transparency), non-interlaced, any of the five row
/// filters; every chunk's CRC is checked. Encoding always writes 8-bit RGBA.
/// </summary>
public static class PngCodec
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    // Guards the decode buffer against absurd headers in a corrupt file.
    private const long MaxPixels = 1L << 26;

    private const byte ColorGrey = 0;
    private const byte ColorRgb = 2;
    private const byte ColorPalette = 3;
    private const byte ColorGreyAlpha = 4;
    private const byte ColorRgba = 6;

    /// <summary>Decodes a PNG file into an image in engine order (bottom row first).</summary>
    /// <param name="data">The whole file.</param>
    /// <param name="sourceName">Name of the file, used to start every error message.</param>
    /// <exception cref="InvalidDataException">The data is malformed or uses an unsupported PNG feature.</exception>
    public static PixelImage Decode(byte[] data, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < Signature.Length || !data.AsSpan(0, Signature.Length).SequenceEqual(Signature))
            throw Error(sourceName, "not a PNG file (bad signature)");

        Header? header = null;
        Color32[]? palette = null;
        byte[]? transparency = null;
        using var compressed = new MemoryStream();
        var sawEnd = false;
        var pos = Signature.Length;
        while (!sawEnd)
        {
            if (pos == data.Length)
                throw Error(sourceName, "ends without an IEND chunk (file truncated?)");
            if (data.Length - pos < 12)
                throw Error(sourceName, $"truncated chunk header at byte {pos}");
            var length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
            var type = Encoding.ASCII.GetString(data, pos + 4, 4);
            if (length > int.MaxValue || length > (uint)(data.Length - pos - 12))
                throw Error(sourceName, $"chunk '{type}' at byte {pos} is truncated ({length} bytes declared, {data.Length - pos - 12} left)");
            var body = data.AsSpan(pos + 8, (int)length);
            var storedCrc = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + (int)length));
            if (Crc32.Compute(data.AsSpan(pos + 4, 4 + (int)length)) != storedCrc)
                throw Error(sourceName, $"chunk '{type}' at byte {pos} has a bad CRC");
            pos += 12 + (int)length;

            if (header is null && type != "IHDR")
                throw Error(sourceName, $"first chunk is '{type}', expected IHDR");
            switch (type)
            {
                case "IHDR":
                    if (header is not null)
                        throw Error(sourceName, "has more than one IHDR chunk");
                    header = ReadHeader(body, sourceName);
                    break;
                case "PLTE":
                    palette = ReadPalette(body, sourceName);
                    break;
                case "tRNS":
                    transparency = body.ToArray();
                    break;
                case "IDAT":
                    compressed.Write(body);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
                default:
                    // Upper-case first letter marks a chunk a decoder must understand.
                    if (char.IsUpper(type[0]))
                        throw Error(sourceName, $"unsupported critical chunk '{type}'");
                    break;
            }
        }

        var h = header!.Value;
        if (compressed.Length == 0)
            throw Error(sourceName, "has no IDAT image data");
        if (h.colorType == ColorPalette && palette is null)
            throw Error(sourceName, "palette image has no PLTE chunk");
        CheckTransparency(h.colorType, transparency, palette, sourceName);

        var channels = Channels(h.colorType);
        var stride = h.width * channels;
        var raw = Inflate(compressed, (long)(stride + 1) * h.height, sourceName);
        Unfilter(raw, stride, channels, h.height, sourceName);
        return ToImage(raw, h, palette, transparency, sourceName);
    }

    /// <summary>Encodes an image as an 8-bit RGBA PNG.</summary>
    public static byte[] Encode(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        var w = image.width;
        var h = image.height;
        var pixels = image.GetPixels32();
        var stride = w * 4;
        var raw = new byte[(stride + 1) * h];
        for (var row = 0; row < h; row++)
        {
            // PNG rows run top-down; engine rows bottom-up. Filter byte 0 (none) leads each row.
            var src = (h - 1 - row) * w;
            var dst = (row * (stride + 1)) + 1;
            for (var x = 0; x < w; x++)
            {
                var c = pixels[src + x];
                raw[dst++] = c.r;
                raw[dst++] = c.g;
                raw[dst++] = c.b;
                raw[dst++] = c.a;
            }
        }

        using var deflated = new MemoryStream();
        using (var z = new ZLibStream(deflated, CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(raw);

        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;
        ihdr[9] = ColorRgba;

        using var file = new MemoryStream();
        file.Write(Signature);
        WriteChunk(file, "IHDR", ihdr);
        WriteChunk(file, "IDAT", deflated.ToArray());
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void WriteChunk(MemoryStream file, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        file.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Compute(body, Crc32.Compute(typeBytes)));
        file.Write(word);
    }

    private readonly record struct Header(int width, int height, byte colorType);

    private static Header ReadHeader(ReadOnlySpan<byte> body, string source)
    {
        if (body.Length != 13)
            throw Error(source, $"IHDR chunk is {body.Length} bytes, expected 13");
        var w = BinaryPrimitives.ReadInt32BigEndian(body);
        var h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
        var bitDepth = body[8];
        var colorType = body[9];
        if (w <= 0 || h <= 0)
            throw Error(source, $"invalid image size {w}x{h}");
        if ((long)w * h > MaxPixels)
            throw Error(source, $"image size {w}x{h} is too large");
        if (colorType is not (ColorGrey or ColorRgb or ColorPalette or ColorGreyAlpha or ColorRgba))
            throw Error(source, $"invalid colour type {colorType}");
        if (bitDepth != 8)
            throw Error(source, $"bit depth {bitDepth} is not supported (only 8-bit channels)");
        if (body[10] != 0)
            throw Error(source, $"unknown compression method {body[10]}");
        if (body[11] != 0)
            throw Error(source, $"unknown filter method {body[11]}");
        if (body[12] != 0)
            throw Error(source, body[12] == 1 ? "interlaced images are not supported" : $"unknown interlace method {body[12]}");
        return new Header(w, h, colorType);
    }

    private static Color32[] ReadPalette(ReadOnlySpan<byte> body, string source)
    {
        if (body.Length == 0 || body.Length % 3 != 0 || body.Length > 256 * 3)
            throw Error(source, $"PLTE chunk is {body.Length} bytes, expected 1 to 256 RGB entries");
        var palette = new Color32[body.Length / 3];
        for (var i = 0; i < palette.Length; i++)
            palette[i] = new Color32(body[i * 3], body[(i * 3) + 1], body[(i * 3) + 2], 255);
        return palette;
    }

    private static void CheckTransparency(byte colorType, byte[]? trns, Color32[]? palette, string source)
    {
        if (trns is null)
            return;
        var ok = colorType switch
        {
            ColorPalette => trns.Length <= palette!.Length,
            ColorGrey => trns.Length == 2,
            ColorRgb => trns.Length == 6,
            _ => throw Error(source, $"tRNS chunk is not allowed with colour type {colorType}"),
        };
        if (!ok)
            throw Error(source, $"tRNS chunk has the wrong length {trns.Length} for colour type {colorType}");
    }

    private static int Channels(byte colorType) => colorType switch
    {
        ColorGrey or ColorPalette => 1,
        ColorGreyAlpha => 2,
        ColorRgb => 3,
        _ => 4,
    };

    private static byte[] Inflate(MemoryStream compressed, long expected, string source)
    {
        compressed.Position = 0;
        var raw = new byte[expected];
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            var got = 0;
            int n;
            while (got < raw.Length && (n = z.Read(raw, got, raw.Length - got)) > 0)
                got += n;
            if (got < raw.Length)
                throw Error(source, $"image data is {got} bytes, expected {expected}");
            if (z.ReadByte() >= 0)
                throw Error(source, $"image data is longer than the expected {expected} bytes");
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith(source, StringComparison.Ordinal))
        {
            throw Error(source, $"image data is not valid zlib data ({e.Message})");
        }
        return raw;
    }

    // Undoes the per-row filters in place; 'bpp' is the distance to the matching byte of the previous pixel.
    private static void Unfilter(byte[] raw, int stride, int bpp, int rows, string source)
    {
        for (var row = 0; row < rows; row++)
        {
            var start = row * (stride + 1);
            var filter = raw[start];
            var line = raw.AsSpan(start + 1, stride);
            var prior = row == 0 ? Span<byte>.Empty : raw.AsSpan(start - stride, stride);
            for (var i = 0; i < stride; i++)
            {
                int left = i >= bpp ? line[i - bpp] : 0;
                int up = prior.IsEmpty ? 0 : prior[i];
                int upLeft = i >= bpp && !prior.IsEmpty ? prior[i - bpp] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw Error(source, $"row {row} has unknown filter type {filter}"),
                };
                line[i] = (byte)(line[i] + predictor);
            }
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static PixelImage ToImage(byte[] raw, Header h, Color32[]? palette, byte[]? trns, string source)
    {
        var channels = Channels(h.colorType);
        var stride = h.width * channels;
        var pixels = new Color32[h.width * h.height];
        // A tRNS key colour (grey or RGB) is compared with the 16-bit sample; 8-bit samples fit the low byte.
        int? keyGrey = h.colorType == ColorGrey && trns is not null ? BinaryPrimitives.ReadUInt16BigEndian(trns) : null;
        (int r, int g, int b)? keyRgb = h.colorType == ColorRgb && trns is not null
            ? (BinaryPrimitives.ReadUInt16BigEndian(trns), BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(2)), BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(4)))
            : null;
        for (var row = 0; row < h.height; row++)
        {
            var line = raw.AsSpan((row * (stride + 1)) + 1, stride);
            var dst = (h.height - 1 - row) * h.width;
            for (var x = 0; x < h.width; x++)
            {
                var s = line.Slice(x * channels, channels);
                pixels[dst + x] = h.colorType switch
                {
                    ColorGrey => new Color32(s[0], s[0], s[0], s[0] == keyGrey ? (byte)0 : (byte)255),
                    ColorGreyAlpha => new Color32(s[0], s[0], s[0], s[1]),
                    ColorRgb => new Color32(s[0], s[1], s[2], (s[0], s[1], s[2]) == keyRgb ? (byte)0 : (byte)255),
                    ColorRgba => new Color32(s[0], s[1], s[2], s[3]),
                    _ => PaletteColor(s[0], palette!, trns, row, x, source),
                };
            }
        }
        return new PixelImage(h.width, h.height, pixels);
    }

    private static Color32 PaletteColor(byte index, Color32[] palette, byte[]? trns, int row, int x, string source)
    {
        if (index >= palette.Length)
            throw Error(source, $"pixel ({x}, {row}) uses palette index {index}, but the palette has {palette.Length} entries");
        var c = palette[index];
        return trns is not null && index < trns.Length ? c with { a = trns[index] } : c;
    }

    private static InvalidDataException Error(string source, string what) => new($"{source}: {what}");
}
