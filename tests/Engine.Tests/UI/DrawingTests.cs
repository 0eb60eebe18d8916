/*
 * Checks what the UI turns into as draw commands: images by fill type, native sizes, radial fills,
 * styled text and things that must not be drawn. A test sets up elements on the shared canvas
 * after StartUI, calls Draw, and looks for commands by kind, rectangle and colour. Coordinates are
 * pixels with y pointing up, so the top edge of a rectangle is its yMax.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class DrawingTests : UITestBase
{
    /// <summary>
    /// Builds the list anew on each call, so it shows the elements as they are at that moment and
    /// has to come after the setup.
    /// </summary>
    static List<UiCommand> Draw() => UiDrawList.Build().commands.ToList();

    [Fact]
    public void ImagesDrawSimpleSlicedAndFilled()
    {
        StartUI();
        var simple = With<Image>(Rect("Simple", canvas.transform, 10, 10, 100, 50));
        simple.color = Palette.coin;
        var sliced = With<Image>(Rect("Sliced", canvas.transform, 200, 10, 300, 100));
        sliced.sprite = UISprites.roundedRect; sliced.type = Image.Type.Sliced;
        var bar = With<Image>(Rect("Bar", canvas.transform, 10, 300, 200, 20));
        bar.type = Image.Type.Filled; bar.fillMethod = Image.FillMethod.Horizontal; bar.fillAmount = 0.25f;
        var column = With<Image>(Rect("Column", canvas.transform, 300, 300, 20, 200));
        column.type = Image.Type.Filled; column.fillMethod = Image.FillMethod.Vertical;
        column.fillOrigin = (int)Image.OriginVertical.Top; column.fillAmount = 0.25f;
        var aspect = With<Image>(Rect("Aspect", canvas.transform, 600, 10, 200, 100));
        aspect.sprite = UISprites.Get(UIIcon.Coin); aspect.preserveAspect = true;

        var cmds = Draw();
        // No sprite was assigned, so the quad carries only the colour and no texture.
        Assert.Contains(cmds, c => c.kind == UiCommandKind.Quad && c.rect == new Rect(10, 10, 100, 50) && c.color == Palette.coin && c.texture is null);
        var nine = Assert.Single(cmds, c => c.kind == UiCommandKind.NineSlice);
        Assert.Equal(new Rect(200, 10, 300, 100), nine.rect);
        Assert.Equal(SpriteArt.RoundedRadius + 2, nine.border.X);
        // A quarter of the 200 pixel width is 50, kept at the left edge.
        Assert.Contains(cmds, c => c.kind == UiCommandKind.Quad && c.rect == new Rect(10, 300, 50, 20));
        // The column spans y 300 to 500, and a quarter of its height is 50, so the filled part
        // starts at 450.
        Assert.Contains(cmds, c => c.kind == UiCommandKind.Quad && c.rect == new Rect(300, 450, 20, 50)); // filled down from the top
        // The square icon is limited by the height of 100, which leaves half of the 200 pixel
        // width unused.
        Assert.Contains(cmds, c => c.kind == UiCommandKind.Quad && c.rect == new Rect(600, 10, 100, 100) && c.texture != null); // square icon placed by the pivot (left)

        // later siblings draw later
        Assert.True(cmds.FindIndex(c => c.rect == new Rect(10, 10, 100, 50)) < cmds.FindIndex(c => c.kind == UiCommandKind.NineSlice));
    }

    [Fact]
    public void NativeSizeIsTheSpriteOrTheShownPartOfTheTexture()
    {
        StartUI();
        var image = With<Image>(Rect("Icon", canvas.transform, 0, 0, 10, 10));
        image.sprite = UISprites.Get(UIIcon.Star);
        image.SetNativeSize();
        Assert.Equal(image.sprite.rect.size, image.rectTransform!.rect.size);

        var raw = With<RawImage>(Rect("Raw", canvas.transform, 0, 0, 10, 10));
        raw.texture = new RenderTexture(64, 32);
        // Half the width of the 64 by 32 texture is shown, so the native size becomes 32 by 32.
        raw.uvRect = new Rect(0, 0, 0.5f, 1);
        raw.SetNativeSize();
        Assert.Equal(new Vector2(32, 32), raw.rectTransform!.rect.size);
    }

    [Theory]
    [InlineData(0.25f, true, 0.25f, 0.25f, true)]   // from the bottom, clockwise: the lower-left quarter
    [InlineData(0.25f, true, 0.75f, 0.25f, false)]
    [InlineData(0.5f, true, 0.2f, 0.8f, true)]      // half: the left side
    [InlineData(0.5f, true, 0.8f, 0.8f, false)]
    [InlineData(0.5f, false, 0.8f, 0.8f, true)]     // anticlockwise: the right side
    public void RadialFillCoversTheSweptPart(float amount, bool clockwise, float u, float v, bool covered)
    {
        StartUI();
        var img = With<Image>(Rect("Radial", canvas.transform, 0, 0, 100, 100));
        img.type = Image.Type.Filled; img.fillMethod = Image.FillMethod.Radial360;
        img.fillOrigin = (int)Image.Origin360.Bottom; img.fillClockwise = clockwise;
        // u and v run from 0 to 1 starting at the lower left. Clockwise from the bottom, (0.25,
        // 0.25) lies at 45 degrees, inside the 90 that a quarter sweeps, while (0.75, 0.25) lies
        // at 315 and is left out.
        Assert.Equal(covered, img.RadialCovers(u, v, amount));
    }

    [Fact]
    public void RadialFillDrawsOnlyItsPart()
    {
        StartUI();
        var img = With<Image>(Rect("Radial", canvas.transform, 0, 0, 100, 100));
        // Origin and direction are not set, so the expected left half also pins their defaults:
        // bottom and clockwise.
        img.type = Image.Type.Filled; img.fillMethod = Image.FillMethod.Radial360; img.fillAmount = 0.5f;
        var quads = Draw().Where(c => c.kind == UiCommandKind.Quad).ToList();
        Assert.NotEmpty(quads);
        Assert.All(quads, q => Assert.True(q.rect.xMax <= 50.01f)); // clockwise from the bottom: the left half
        // The part may be drawn as any number of quads. Their areas add up to half of 100 by 100
        // only if they neither overlap nor leave gaps, within the rounding allowed here.
        Assert.Equal(50 * 100, quads.Sum(q => q.rect.width * q.rect.height), 0);
    }

    [Fact]
    public void LabelDrawsStyledLinesFromTheTopAndFadesWithItsGroup()
    {
        StartUI();
        var rt = Rect("Label", canvas.transform, 100, 100, 200, 100);
        var label = With<Label>(rt);
        label.fontSize = 20;
        label.color = Color.white;
        label.text = "Hi <color=#FF0000>red</color>\n<b>bold</b>";
        var group = With<CanvasGroup>(rt);
        group.alpha = 0.5f;
        var texts = Draw().Where(c => c.kind == UiCommandKind.Text).ToList();
        // The text is split where the style changes and at the line break, and the tags themselves
        // are not drawn.
        Assert.Equal(new[] { "Hi ", "red", "bold" }, texts.Select(t => t.text));
        // top line's top edge at the rectangle's top; the second line one line lower
        Assert.Equal(200, texts[0].rect.yMax, 3);
        // At font size 20 a line is 24 high, 1.2 times the size.
        Assert.Equal(200 - 24, texts[2].rect.yMax, 3);
        // "red" starts where "Hi " ends, and those three characters take 30 pixels at this size.
        Assert.Equal(100 + 30, texts[1].rect.x, 3);
        // The tag replaces the label's white but names no alpha, so the full alpha is multiplied
        // by the group's 0.5.
        Assert.Equal(new Color(1, 0, 0, 0.5f), texts[1].color);
        Assert.Equal(0.5f, texts[0].color.a, 4);
        Assert.True(texts[2].bold);
    }

    [Fact]
    public void HiddenAndTransparentThingsAreNotDrawn()
    {
        StartUI();
        var a = With<Image>(Rect("A", canvas.transform, 0, 0, 10, 10));
        var b = With<Image>(Rect("B", canvas.transform, 0, 0, 10, 10));
        a.sceneObject.SetActive(false);
        b.color = Color.clear;
        // An inactive object and a fully transparent colour must give no quad at all. The check
        // covers the whole list, so it also relies on the bare canvas adding none.
        Assert.DoesNotContain(Draw(), c => c.kind == UiCommandKind.Quad);
    }
}
