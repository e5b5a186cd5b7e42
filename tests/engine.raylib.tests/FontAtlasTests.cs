/*
 * Checks FontAtlas.AddMipmaps on a tiny image worked out by hand, reading the whole mip chain back
 * as raw bytes.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace PixelSiege.Engine.Raylib.Tests;

public class FontAtlasTests
{
    // A 4 × 2 grey-and-alpha image: its chain is 2 × 1 and 1 × 1, each texel the rounded mean of the 2 × 2 above.
    [Fact]
    public unsafe void Mipmaps_are_the_box_average_of_the_level_above_down_to_one_texel()
    {
        byte[] top = [0, 255, 10, 255, 100, 0, 200, 0, 20, 255, 30, 254, 101, 0, 201, 1];
        // The pixels come from raylib's own allocator because UnloadImage frees them at the end.
        var image = new Image
        {
            Data = MemAlloc((uint)top.Length), Width = 4, Height = 2, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha,
        };
        top.CopyTo(new Span<byte>(image.Data, top.Length));

        FontAtlas.AddMipmaps(ref image);

        Assert.Equal(3, image.Mipmaps);
        // Two bytes a texel: 16 for the top level, 4 for 2 × 1 and 2 for 1 × 1.
        var all = new Span<byte>(image.Data, top.Length + 4 + 2).ToArray();
        Assert.Equal(top, all[..16]);
        // (0+10+20+30)/4 = 15, (255+255+255+254)/4 = 254.75; (100+200+101+201)/4 = 150.5, (0+0+0+1)/4 = 0.25.
        Assert.Equal(new byte[] { 15, 255, 151, 0 }, all[16..20]);
        // (15+151)/2 = 83 and (255+0)/2 = 127.5, rounded up.
        Assert.Equal(new byte[] { 83, 128 }, all[20..22]);
        UnloadImage(image);
    }
}
