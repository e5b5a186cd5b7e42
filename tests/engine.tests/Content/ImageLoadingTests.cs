using PixelSiege.Engine.Content;
using PixelSiege.Engine.Maths;
using static PixelSiege.Engine.Tests.Content.PngTestWriter;

namespace PixelSiege.Engine.Tests.Content;

/// <summary>Images through the public loading path, whatever decodes them.</summary>
public sealed class ImageLoadingTests : IDisposable
{
    private readonly ContentFixture content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_png_whose_rows_predict_from_their_neighbours_loads_with_its_own_colours()
    {
        // Bottom right pixel is predicted from left (a), above (b) and upper left (c). Each channel
        // is a case where two of the predictor's distances tie and the choice changes the colour:
        //   red (a 0, b 180, c 120) and blue (180, 0, 60): left ties with upper left, left wins;
        //   green (0, 180, 60) and alpha (240, 60, 180): above ties with upper left, above wins.
        byte[][] rows =
        [
            [120, 60, 60, 180, 180, 180, 0, 60],
            [0, 0, 180, 240, 200, 90, 30, 255],
        ];
        var png = File(Chunk("IHDR", Ihdr(2, 2, 6)), Chunk("IDAT", ImageData(rows, 4, y => (byte)(y == 0 ? 0 : 4))), Chunk("IEND", []));
        System.IO.File.WriteAllBytes(Path.Combine(content.Root, "Figure.png"), png);

        var image = Resources.Load<PixelImage>("Figure")!;

        Assert.Equal((2, 2), (image.width, image.height));
        // Row 0 of the file is the top; the image counts rows from the bottom.
        for (var y = 0; y < 2; y++)
        {
            for (var x = 0; x < 2; x++)
            {
                var r = rows[y].AsSpan(x * 4, 4);
                Assert.Equal(new Color32(r[0], r[1], r[2], r[3]), image.GetPixel(x, 1 - y));
            }
        }
    }
}
