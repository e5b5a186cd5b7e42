/*
 * Checks that an integer key finds the row named with an at sign and that number, while a text key
 * must carry the sign itself, and that the device address is IPv4 text or empty.
 */
using PixelSiege.Game.Services;

namespace PixelSiege.Game.Tests.Services;

[Collection(GameStatics.Name)]
public class TextLookupTests
{
    [Theory]
    [InlineData(1001, "TAP TO START")]
    [InlineData(1009, "Ball Level")]
    [InlineData(1010, "Income")]
    public void Integer_keys_name_the_rows_with_an_at_sign(int key, string text) => Assert.Equal(text, Common.GetString(key));

    [Fact]
    public void Text_keys_and_format_arguments()
    {
        Assert.Equal("NEXT", Common.GetString("@1005"));
        Assert.Equal("LEVEL", Common.GetString("@1006", 3));
        // Bare digits in a text key match no row, and the lookup throws instead of returning empty
        // text.
        Assert.Throws<KeyNotFoundException>(() => Common.GetString("1005"));
    }

    [Fact]
    public void The_device_address_is_dotted_ipv4_text_or_empty()
    {
        using var t = new GameTestHost();
        var ip = Common.GetIP();
        Assert.True(ip.Length == 0 || System.Net.IPAddress.TryParse(ip, out var a) && a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork, ip);
    }
}
