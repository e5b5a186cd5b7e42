/*
 * Builds PNG byte arrays in memory without touching the disk. Png ties the steps together: Ihdr
 * and ImageData make the chunk bodies, Chunk frames each one with length, type and checksum, and
 * File puts the signature in front. No state is held, and nothing compares the rows with the
 * header, so a caller can also combine the pieces into files that disagree with themselves.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using PixelSiege.Engine.Content;

namespace PixelSiege.Engine.Tests.Content;

/// <summary>Builds small PNG files by hand, so the decoder is checked against data it did not write.</summary>
internal static class PngTestWriter
{
    public static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Width and height go in big-endian at bytes 0 and 4. Bytes 10 and 11, the compression and
    /// filter methods, stay 0, the only value PNG defines for them.
    /// </summary>
    public static byte[] Ihdr(int w, int h, byte colorType, byte bitDepth = 8, byte interlace = 0)
    {
        var b = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(b, w);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(4), h);
        b[8] = bitDepth;
        b[9] = colorType;
        b[12] = interlace;
        return b;
    }

    /// <summary>Filters top-down rows of samples with the given filter type per row and deflates them.</summary>
    public static byte[] ImageData(byte[][] rows, int bpp, Func<int, byte> filterOfRow)
    {
        using var raw = new MemoryStream();
        for (var y = 0; y < rows.Length; y++)
        {
            var filter = filterOfRow(y);
            raw.WriteByte(filter);
            var line = rows[y];
            // Prediction uses the unfiltered row above, and the top row is predicted from zeros.
            var prior = y > 0 ? rows[y - 1] : new byte[line.Length];
            for (var i = 0; i < line.Length; i++)
            {
                // Bytes left of the first pixel count as 0, so bpp is the distance in bytes to the
                // same sample one pixel back.
                int a = i >= bpp ? line[i - bpp] : 0, b = prior[i], c = i >= bpp ? prior[i - bpp] : 0;
                var predictor = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => PaethReference(a, b, c),
                    _ => 0,
                };
                // The cast keeps the low eight bits: sample 5 with predictor 10 is stored as 251,
                // and 251 + 10 wraps back to 5.
                raw.WriteByte((byte)(line[i] - predictor));
            }
        }
        return Deflate(raw.ToArray());
    }

    public static byte[] Deflate(byte[] bytes)
    {
        using var ms = new MemoryStream();
        // The stream must be disposed before the bytes are taken, because closing it writes the
        // last block and the checksum.
        using (var z = new ZLibStream(ms, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(bytes);
        return ms.ToArray();
    }

    public static byte[] Chunk(string type, byte[] body)
    {
        var chunk = new byte[12 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, body.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(chunk, 4);
        body.CopyTo(chunk, 8);
        // The CRC covers type and body but not the length, so an empty IEND still has four bytes
        // to sum.
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + body.Length), Crc32.Compute(chunk.AsSpan(4, 4 + body.Length)));
        return chunk;
    }

    public static byte[] File(params byte[][] chunks) => [.. Signature, .. chunks.SelectMany(c => c)];

    /// <summary>A complete PNG: IHDR, optional extra chunks (PLTE, tRNS), one IDAT, IEND.</summary>
    public static byte[] Png(int w, int h, byte colorType, int bpp, byte[][] rows, byte filter = 0, params byte[][] extra) =>
        File([Chunk("IHDR", Ihdr(w, h, colorType)), .. extra, Chunk("IDAT", ImageData(rows, bpp, _ => filter)), Chunk("IEND", [])]);

    // Written from the PNG definition's wording rather than shared with the decoder.
    private static int PaethReference(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, then c. With a = 10, b = 20, c = 15, p is 15 and c wins at
        // distance 0.
        if (pa <= pb && pa <= pc)
            return a;
        return pb <= pc ? b : c;
    }
}
