/*
 * Pins down how PixelImage orders its pixels, guards its bounds and keeps its pixel array to
 * itself.
 */
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Maths;

namespace PixelSiege.Engine.Tests.Content;

public class PixelImageTests
{
    [Fact]
    public void Pixels_are_indexed_from_the_bottom_left_and_the_caller_cannot_change_them()
    {
        var pixels = new[] { new Color32(1, 0, 0, 255), new Color32(2, 0, 0, 255), new Color32(3, 0, 0, 255), new Color32(4, 0, 0, 255), new Color32(5, 0, 0, 255), new Color32(6, 0, 0, 255) };
        var image = new PixelImage(3, 2, pixels);
        // Writes to the caller's array and to the returned one; the reds 1 and 2 read below show
        // that neither write reached the image.
        pixels[0] = default;
        image.GetPixels32()[1] = default;

        Assert.Equal(1, image.GetPixel(0, 0).r);
        Assert.Equal(2, image.GetPixel(1, 0).r);
        Assert.Equal(6, image.GetPixel(2, 1).r);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(3, 0)]
    [InlineData(0, 2)]
    public void Reading_outside_the_image_throws(int x, int y)
    {
        // For (3, 0) the flat index y * 3 + x would be 3, a valid element of the next row, so each
        // axis needs its own check.
        var image = new PixelImage(3, 2, new Color32[6]);
        Assert.Throws<ArgumentOutOfRangeException>(() => image.GetPixel(x, y));
    }

    [Fact]
    public void Pixel_count_must_match_the_size()
    {
        Assert.Throws<ArgumentException>(() => new PixelImage(3, 2, new Color32[5]));
    }
}
