using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollMathTests
{
    [Theory]
    // view 0..100; content 300 high
    [InlineData(0f, 0f, 300f, 0f)]       // content bottom at the view's bottom: the bottom is shown
    [InlineData(0f, -200f, 300f, 1f)]    // content top at the view's top: the top is shown
    [InlineData(0f, -100f, 300f, 0.5f)]
    public void NormalisedPositionRunsFromBottomToTop(float viewMin, float contentMin, float contentSize, float expected)
    {
        Assert.Equal(expected, ScrollMath.Normalized(viewMin, 100, contentMin, contentSize), 4);
    }

    [Fact]
    public void ContentShiftReachesBothEnds()
    {
        // content 300 high showing its top (bottom at -200); go to the bottom
        float shift = ScrollMath.ContentShift(0, 100, -200, 300, 0);
        Assert.Equal(200, shift, 3);
        Assert.Equal(0, ScrollMath.Normalized(0, 100, -200 + shift, 300), 4);
        Assert.Equal(0, ScrollMath.ContentShift(0, 100, -200, 300, 1), 3);
        Assert.Equal(-200, ScrollMath.ContentShift(0, 100, 0, 300, 7), 3); // clamped to 1
    }

    [Fact]
    public void ContentSmallerThanTheViewCannotScroll()
    {
        // 60 high, hanging from the top (pivot 1) of a 100 high view
        var (min, size) = ScrollMath.PadToView(40, 60, 100, 1);
        Assert.Equal((0f, 100f), (min, size));
        Assert.Equal(0, ScrollMath.Normalized(0, 100, min, size));
        Assert.Equal(0, ScrollMath.ContentShift(0, 100, min, size, 1));
        Assert.Equal(0, ScrollMath.Offset(0, 100, min, size));
        // dragged down by 30, it is pulled back up
        Assert.Equal(30, ScrollMath.Offset(0, 100, min - 30, size), 3);
    }
}
