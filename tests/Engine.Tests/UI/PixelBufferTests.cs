/*
 * Checks that painting a shape within a given rectangle matches painting the whole image when the
 * shape fits, and that the rectangle cuts it off otherwise.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class PixelBufferTests
{
    [Fact]
    public void Painting_within_a_rectangle_that_holds_the_shape_gives_the_whole_images_result_and_clips_to_the_image()
    {
        Func<Vector2, float> disc = p => Sdf.Circle(p, new Vector2(20, 14), 6);
        var whole = new PixelBuffer(40, 30);
        whole.Paint(disc, Color.red);
        whole.Outline(disc, Color.blue, 2);
        var bounded = new PixelBuffer(40, 30);
        bounded.Paint(disc, Color.red, 12, 6, 28, 22);
        bounded.Outline(disc, Color.blue, 2, -5, -5, 100, 100);
        Assert.Equal(whole.pixels, bounded.pixels);

        // Outside the rectangle nothing is painted, even where the shape would be.
        var cut = new PixelBuffer(40, 30);
        // The disc spans x 14..26, so pixel 22 lies in it but beyond the limit of 20.
        cut.Paint(disc, Color.red, 0, 0, 20, 30);
        Assert.Equal(0, cut[22, 14].a);
        Assert.Equal(255, cut[18, 14].a);
    }
}
