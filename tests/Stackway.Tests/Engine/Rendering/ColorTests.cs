/*
 * Pins how Color reads and writes hex text, packs its float channels into bytes and interpolates.
 * Parsing either yields a full colour or throws FormatException, while out-of-range floats are
 * accepted and clamped only when packed.
 */
using Stackway.Engine.Rendering;

namespace Stackway.Tests.Engine.Rendering;

public class ColorTests
{
    /// <summary>
    /// The short form doubles each digit, so 8 in #F80 becomes 0x88 = 136. Alpha is 255 unless
    /// eight digits give it.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("ff8000", 255, 128, 0, 255)]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("#10203040", 16, 32, 48, 64)]
    public void Hex_strings_parse_to_bytes(string hex, int r, int g, int b, int a)
    {
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), Color.FromHex(hex).ToBytes());
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("#1234567890")]
    public void Bad_hex_is_rejected(string hex) => Assert.Throws<FormatException>(() => Color.FromHex(hex));

    [Fact]
    public void Hex_round_trips_and_packs_with_clamping()
    {
        Assert.Equal("#3B3F5C", Color.FromHex(0x3B3F5C).ToHex());
        Assert.Equal("#3B3F5C80", Color.FromHex("#3B3F5C80").ToHex());
        // 0.5 * 255 = 127.5 packs as 128, so the conversion rounds up here instead of truncating.
        Assert.Equal(((byte)255, (byte)0, (byte)128, (byte)255), new Color(1.7f, -0.2f, 0.5f).ToBytes());
    }

    [Fact]
    public void Lerp_clamps_t_and_the_unclamped_one_overshoots()
    {
        var a = new Color(0, 0, 0, 0);
        var b = new Color(1, 0.5f, 0.2f, 1);
        Assert.Equal(b, Color.Lerp(a, b, 1.5f));
        Assert.Equal(a, Color.Lerp(a, b, -1f));
        Assert.Equal(new Color(0.5f, 0.25f, 0.1f, 0.5f), Color.Lerp(a, b, 0.5f));
        Assert.Equal(2f, Color.LerpUnclamped(a, b, 2f).R, 5);
        Assert.Equal(new Color(1, 0.5f, 0.2f, 0.3f), b.WithAlpha(0.3f));
    }
}
