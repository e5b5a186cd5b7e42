/*
 * Pins down which OpenGL renderer names OpenGl.IsSoftware counts as software.
 */
namespace PixelSiege.Engine.Raylib.Tests;

public class OpenGlTests
{
    /// <summary>
    /// The Radeon name contains LLVM just as llvmpipe's does, so that word alone cannot decide; an
    /// empty name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49)", false)]
    [InlineData("", false)]
    public void Software_renderers_are_told_apart_from_graphics_cards(string renderer, bool software) =>
        Assert.Equal(software, OpenGl.IsSoftware(renderer));
}
