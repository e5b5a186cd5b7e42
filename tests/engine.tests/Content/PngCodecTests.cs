/*
 * Checks PngCodec by a round trip through Encode and by decoding PNG bytes that the PngTestWriter
 * helpers assemble chunk by chunk, so that colour types, filters and faults can be chosen exactly.
 * Files list rows from the top while PixelImage counts from the bottom, so expected pixels are
 * either flipped or listed bottom row first. Malformed input must end in an InvalidDataException
 * whose message starts with the source name.
 */
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Maths;
using static PixelSiege.Engine.Tests.Content.PngTestWriter;

namespace PixelSiege.Engine.Tests.Content;

public class PngCodecTests
{
    /// <summary>
    /// Only a label for error messages: Decode takes bytes, so no file of this name has to exist.
    /// </summary>
    private const string Source = "Boss/7.png";

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 5)]
    [InlineData(17, 9)]
    [InlineData(40, 40)]
    public void Encode_then_decode_gives_the_same_pixels(int w, int h)
    {
        var pixels = new Color32[w * h];
        // Values wrap past 255 in the larger images. Alpha runs 255, 254, 0, so the round trip
        // also covers fully transparent pixels, which must still keep their colour.
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = new Color32((byte)(i * 37), (byte)(i * 11 + 3), (byte)(255 - i), (byte)(i % 3 == 0 ? 255 : i % 3 == 1 ? 254 : 0));
        var image = new PixelImage(w, h, pixels);

        var decoded = PngCodec.Decode(PngCodec.Encode(image), Source);

        Assert.Equal(w, decoded.width);
        Assert.Equal(h, decoded.height);
        Assert.Equal(pixels, decoded.GetPixels32());
    }

    [Fact]
    public void First_row_of_the_file_is_the_top_row_of_the_image()
    {
        // Top row red, bottom row blue, in file order.
        byte[][] rows = [[255, 0, 0, 0, 0, 0], [0, 0, 255, 0, 0, 0]];
        var image = PngCodec.Decode(Png(2, 2, 2, 3, rows), Source);

        Assert.Equal(new Color32(0, 0, 255, 255), image.GetPixel(0, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), image.GetPixel(0, 1));
        Assert.Equal(new Color32(0, 0, 0, 255), image.GetPixel(1, 1));
    }

    /// <summary>
    /// Each entry holds a label, a file and its pixels in GetPixels32 order, bottom row first. A
    /// tRNS key colour takes two bytes a sample, so [0, 7] means grey 7: the pixel 7 turns
    /// transparent and 8 stays opaque.
    /// </summary>
    public static TheoryData<string, byte[], Color32[]> Formats => new()
    {
        {
            "grey", Png(3, 1, 0, 1, [[0, 128, 255]]),
            [new(0, 0, 0, 255), new(128, 128, 128, 255), new(255, 255, 255, 255)]
        },
        {
            "grey with key colour", Png(2, 1, 0, 1, [[7, 8]], 0, Chunk("tRNS", [0, 7])),
            [new(7, 7, 7, 0), new(8, 8, 8, 255)]
        },
        {
            "grey + alpha", Png(2, 1, 4, 2, [[10, 0, 200, 254]]),
            [new(10, 10, 10, 0), new(200, 200, 200, 254)]
        },
        {
            "rgb with key colour", Png(2, 1, 2, 3, [[1, 2, 3, 1, 2, 4]], 0, Chunk("tRNS", [0, 1, 0, 2, 0, 3])),
            [new(1, 2, 3, 0), new(1, 2, 4, 255)]
        },
        {
            "rgba", Png(1, 1, 6, 4, [[9, 8, 7, 6]]),
            [new(9, 8, 7, 6)]
        },
        {
            // 16-bit samples keep their high byte.
            "16-bit rgba", File(Chunk("IHDR", Ihdr(1, 1, 6, bitDepth: 16)), Chunk("IDAT", ImageData([[0x12, 0x34, 0x56, 0x78, 0x9A, 0xBC, 0xFF, 0xFF]], 8, _ => 0)), Chunk("IEND", [])),
            [new(0x12, 0x56, 0x9A, 0xFF)]
        },
        {
            // Interlaced 2 x 2: the passes hold (0, 0), then (1, 0), then the whole second row.
            "interlaced", File(Chunk("IHDR", Ihdr(2, 2, 6, interlace: 1)), Chunk("IDAT", Deflate([0, 1, 1, 1, 255, 0, 2, 2, 2, 255, 0, 3, 3, 3, 255, 4, 4, 4, 255])), Chunk("IEND", [])),
            [new(3, 3, 3, 255), new(4, 4, 4, 255), new(1, 1, 1, 255), new(2, 2, 2, 255)]
        },
        {
            "palette", Png(3, 1, 3, 1, [[2, 0, 1]], 0, Chunk("PLTE", [255, 0, 0, 0, 255, 0, 0, 0, 255])),
            [new(0, 0, 255, 255), new(255, 0, 0, 255), new(0, 255, 0, 255)]
        },
        {
            // tRNS may be shorter than the palette: later entries stay opaque.
            "palette with transparency", Png(3, 1, 3, 1, [[0, 1, 2]], 0, Chunk("PLTE", [10, 10, 10, 20, 20, 20, 30, 30, 30]), Chunk("tRNS", [0, 128])),
            [new(10, 10, 10, 0), new(20, 20, 20, 128), new(30, 30, 30, 255)]
        },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Decodes_each_colour_type(string format, byte[] png, Color32[] expected)
    {
        // SequenceEqual gives only true or false, so the label is passed along to tell which
        // format failed.
        Assert.True(PngCodec.Decode(png, Source).GetPixels32().SequenceEqual(expected), format);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Undoes_each_row_filter(byte filter)
    {
        // RGB (3 bytes a pixel) so the left neighbour is not the adjacent byte; values wrap past 255.
        const int w = 4, h = 3;
        // The casts keep the low byte: for y = 2 and i = 11 the sum is 583 + 194 + 242 = 1019,
        // stored as 251.
        var rows = new byte[h][];
        for (var y = 0; y < h; y++)
            rows[y] = [.. Enumerable.Range(0, w * 3).Select(i => (byte)((i * 53) + (y * 97) + (i * i * y)))];

        // The filter applies to the first row too, where the missing row above counts as zeros.
        var image = PngCodec.Decode(File(Chunk("IHDR", Ihdr(w, h, 2)), Chunk("IDAT", ImageData(rows, 3, _ => filter)), Chunk("IEND", [])), Source);

        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                Assert.Equal(new Color32(rows[y][x * 3], rows[y][(x * 3) + 1], rows[y][(x * 3) + 2], 255), image.GetPixel(x, h - 1 - y));
    }

    [Fact]
    public void Rows_may_mix_filters_and_image_data_may_span_several_chunks()
    {
        byte[][] rows = [[1, 2, 3, 4, 5, 6, 7, 8], [200, 100, 50, 25, 12, 6, 3, 1], [9, 9, 9, 9, 250, 250, 250, 250], [0, 255, 0, 255, 0, 255, 0, 255], [5, 4, 3, 2, 1, 0, 1, 2]];
        // Filters run from 4 on the first row down to 0 on the last, so all five occur once, and a
        // row must be restored before the next one can predict from it.
        var idat = ImageData(rows, 4, y => (byte)(4 - y));
        // The compressed stream is cut after 5 bytes with a text chunk in between, so the decoder
        // must skip the text and join both parts into one stream.
        var png = File(Chunk("IHDR", Ihdr(2, 5, 6)), Chunk("IDAT", idat[..5]), Chunk("tEXt", "Comment\0hi"u8.ToArray()), Chunk("IDAT", idat[5..]), Chunk("IEND", []));

        var image = PngCodec.Decode(png, Source);

        Assert.Equal(new Color32(5, 4, 3, 2), image.GetPixel(0, 0));
        Assert.Equal(new Color32(5, 6, 7, 8), image.GetPixel(1, 4));
    }

    public static TheoryData<string, byte[], string> Malformed()
    {
        // The entries below cut this file by offset. The signature is bytes 0 to 7; IHDR then has
        // its length at 8, its type at 12, a 13-byte body from 16 and its CRC from 29. So a cut at
        // 30 falls within the CRC, and dropping the last 12 bytes removes the whole empty IEND
        // chunk.
        var good = Png(2, 2, 6, 4, [new byte[8], new byte[8]]);
        // Cloned because the undamaged bytes are used again by other entries.
        var badCrc = (byte[])good.Clone();
        badCrc[20] ^= 1; // inside the IHDR body
        var palette = Chunk("PLTE", [1, 2, 3]);
        // The too large entry carries only 5 bytes of image data, yet the size must be reported,
        // not the shortage. In the short entry two rows of 2 grey pixels need 2 * (1 + 2) = 6
        // bytes and get 4. A capital first letter marks a chunk as critical, so ABCD may not be
        // skipped.
        return new()
        {
            { "bad signature", [.. "GIF89a\0\0"u8.ToArray(), .. good[8..]], "bad signature" },
            { "empty", [], "bad signature" },
            { "bad CRC", badCrc, "'IHDR' at byte 8 has a bad CRC" },
            { "truncated inside a chunk", good[..30], "'IHDR' at byte 8 is truncated" },
            { "no IEND", good[..^12], "without an IEND" },
            { "IHDR not first", File(Chunk("IDAT", []), Chunk("IEND", [])), "expected IHDR" },
            { "no image data", File(Chunk("IHDR", Ihdr(1, 1, 6)), Chunk("IEND", [])), "cannot be decoded (no IDAT)" },
            { "colour type", File(Chunk("IHDR", Ihdr(1, 1, 5)), Chunk("IEND", [])), "cannot be decoded (bad ctype)" },
            { "zero size", File(Chunk("IHDR", Ihdr(0, 1, 6)), Chunk("IEND", [])), "invalid image size 0x1" },
            { "too large", File(Chunk("IHDR", Ihdr(1 << 14, 1 << 14, 6)), Chunk("IDAT", Deflate([0, 0, 0, 0, 0])), Chunk("IEND", [])), "image size 16384x16384 is too large" },
            { "palette missing", Png(1, 1, 3, 1, [[0]]), "cannot be decoded (no PLTE)" },
            { "tRNS longer than palette", Png(1, 1, 3, 1, [[0]], 0, palette, Chunk("tRNS", [1, 2])), "cannot be decoded (bad tRNS len)" },
            { "unknown filter", File(Chunk("IHDR", Ihdr(1, 1, 0)), Chunk("IDAT", Deflate([5, 0])), Chunk("IEND", [])), "cannot be decoded (invalid filter)" },
            { "short image data", File(Chunk("IHDR", Ihdr(2, 2, 0)), Chunk("IDAT", Deflate([0, 1, 2, 0])), Chunk("IEND", [])), "cannot be decoded (not enough pixels)" },
            { "not zlib", File(Chunk("IHDR", Ihdr(1, 1, 0)), Chunk("IDAT", [1, 2, 3, 4]), Chunk("IEND", [])), "cannot be decoded (bad zlib header)" },
            { "unknown critical chunk", File(Chunk("IHDR", Ihdr(1, 1, 0)), Chunk("ABCD", []), Chunk("IEND", [])), "critical chunk 'ABCD'" },
        };
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_input_is_an_error_naming_the_file_and_the_fault(string fault, byte[] png, string expected)
    {
        // Faults in the chunk layout and in the compressed pixels must surface as the same
        // exception type, so a caller has one kind to catch.
        var e = Assert.Throws<InvalidDataException>(() => PngCodec.Decode(png, Source));
        Assert.StartsWith(Source + ": ", e.Message, StringComparison.Ordinal);
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{fault}: {e.Message}");
    }
}
