/*
 * Checks the painted icon bitmaps by sampling pixels: two opposite corners must be fully clear,
 * and between one eighth and seven eighths of the pixels nearly opaque, so neither a blank nor a
 * filled square passes.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class SpriteArtTests
{
    [Theory]
    [InlineData(UIIcon.Coin)]
    [InlineData(UIIcon.Heart)]
    [InlineData(UIIcon.Star)]
    [InlineData(UIIcon.WoodLog)]
    [InlineData(UIIcon.Stone)]
    [InlineData(UIIcon.Lock)]
    public void IconsAreOpaqueInTheMiddleAndClearAtTheCorners(UIIcon icon)
    {
        var p = SpriteArt.Paint(icon);
        Assert.Equal(0, p[0, 0].a);
        Assert.Equal(0, p[p.width - 1, p.height - 1].a);
        int opaque = p.pixels.Count(c => c.a > 200);
        Assert.InRange(opaque, p.pixels.Length / 8, p.pixels.Length * 7 / 8);
    }

    [Fact]
    public void CoinIsGoldAndSpritesAreMadeOnce()
    {
        var p = SpriteArt.Paint(UIIcon.Coin);
        Color c = p[p.width / 2 + 30, p.height / 2];
        Assert.True(c.r > 0.85f && c.g > 0.6f && c.b < 0.5f, c.ToString());
        // Same compares references, so the second Get must return the very object of the first.
        Assert.Same(UISprites.Get(UIIcon.Coin), UISprites.Get(UIIcon.Coin));
        Assert.Equal(SpriteArt.RoundedRadius + 2, UISprites.roundedRect.border.X);
    }
}
