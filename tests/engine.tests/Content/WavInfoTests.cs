/*
 * Checks WavInfo.Read against WAV data assembled in memory. Fmt makes a format body, Chunk frames
 * a body with its id and length, and Riff joins the chunks under a RIFF/WAVE header. One theory
 * reads well-formed data, and the other feeds in the broken arrays from Malformed and checks the
 * error text.
 */
using System.Buffers.Binary;
using System.Text;
using PixelSiege.Engine.Content;

namespace PixelSiege.Engine.Tests.Content;

public class WavInfoTests
{
    /// <summary>
    /// Handed to Read beside the bytes as the name to report; the error tests expect each message
    /// to start with it.
    /// </summary>
    private const string Source = "Audio/bg.wav";

    private static byte[] Chunk(string id, byte[] body)
    {
        // RIFF chunks are padded to an even size, but the length field keeps the real one: a
        // 3-byte body takes 4 bytes and still says 3.
        var padded = body.Length + (body.Length & 1);
        var c = new byte[8 + padded];
        Encoding.ASCII.GetBytes(id).CopyTo(c, 0);
        BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(4), body.Length);
        body.CopyTo(c, 8);
        return c;
    }

    /// <summary>
    /// The block align follows from channels and bits, 4 for 16-bit stereo, unless blockAlign is
    /// given to contradict them.
    /// </summary>
    private static byte[] Fmt(int channels, int rate, int bits = 16, int format = 1, int? blockAlign = null)
    {
        var b = new byte[16];
        BinaryPrimitives.WriteInt16LittleEndian(b, (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(2), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(8), rate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(12), (short)(blockAlign ?? channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(14), (short)bits);
        return b;
    }

    /// <summary>
    /// The size field counts the WAVE tag and all the chunks but not the first eight bytes, hence
    /// the 4.
    /// </summary>
    private static byte[] Riff(params byte[][] chunks) =>
        [.. "RIFF"u8.ToArray(), .. BitConverter.GetBytes(4 + chunks.Sum(c => c.Length)), .. "WAVE"u8.ToArray(), .. chunks.SelectMany(c => c)];

    /// <summary>
    /// The data size is cut to whole frames. In the stereo case 4410 bytes leave 2 over, so 4408
    /// are written: 1102 frames, or 0.02499 seconds, which matches 0.025 to three places.
    /// </summary>
    [Theory]
    [InlineData(1, 22050, 44100, 22050, 1.0f)]
    [InlineData(2, 44100, 4410, 1102, 0.025f)]
    public void Reads_rate_channels_and_length(int channels, int rate, int dataBytes, int frames, float seconds)
    {
        // An odd-sized chunk before the data checks that padding is skipped.
        var wav = Riff(Chunk("fmt ", Fmt(channels, rate)), Chunk("LIST", new byte[3]), Chunk("data", new byte[dataBytes - (dataBytes % (channels * 2))]));

        var info = WavInfo.Read(wav, Source);

        Assert.Equal((rate, channels, frames), (info.sampleRate, info.channels, info.frames));
        Assert.Equal(seconds, info.lengthSeconds, 3);
    }

    /// <summary>
    /// Each row holds a label, the bytes and a fragment of the expected message. In the truncated
    /// case the 12-byte header and 24-byte fmt chunk put the data chunk at byte 36, and the cut at
    /// 60 leaves 16 of its 100 body bytes.
    /// </summary>
    public static TheoryData<string, byte[], string> Malformed() => new()
    {
        { "not RIFF", [.. "RIFX"u8.ToArray(), 0, 0, 0, 0, .. "WAVE"u8.ToArray()], "not a RIFF/WAVE" },
        { "too short", "RIFF"u8.ToArray(), "not a RIFF/WAVE" },
        { "8-bit", Riff(Chunk("fmt ", Fmt(1, 8000, bits: 8)), Chunk("data", new byte[4])), "8-bit samples" },
        { "float", Riff(Chunk("fmt ", Fmt(1, 8000, format: 3)), Chunk("data", new byte[4])), "audio format 3" },
        { "block align", Riff(Chunk("fmt ", Fmt(2, 8000, blockAlign: 2)), Chunk("data", new byte[4])), "block align 2" },
        { "short fmt", Riff(Chunk("fmt ", new byte[10]), Chunk("data", new byte[4])), "fmt chunk is 10 bytes" },
        { "no fmt", Riff(Chunk("data", new byte[4])), "before the fmt chunk" },
        { "no data", Riff(Chunk("fmt ", Fmt(1, 8000))), "no data chunk" },
        { "part frame", Riff(Chunk("fmt ", Fmt(2, 8000)), Chunk("data", new byte[6])), "not a whole number of 4-byte frames" },
        { "truncated data", Riff(Chunk("fmt ", Fmt(1, 8000)), Chunk("data", new byte[100]))[..60], "chunk 'data' at byte 36 is truncated" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_input_is_an_error_naming_the_file_and_the_fault(string fault, byte[] wav, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavInfo.Read(wav, Source));
        Assert.StartsWith(Source + ": ", e.Message, StringComparison.Ordinal);
        // The label only serves the failure text, so a failing row can be told from the others.
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{fault}: {e.Message}");
    }
}
