/*
 * Checks the layout arithmetic with plain numbers, without a canvas or scene, by calling the
 * static LayoutMath methods and comparing their results with positions worked out by hand.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutMathTests
{
    [Fact]
    public void GridPlacesSevenItemsInThreeColumnsWithSpacingAndPadding()
    {
        var pad = new RectOffset(10, 20, 5, 15);
        var cells = LayoutMath.GridCells(7, 400, 500, new Vector2(100, 80), new Vector2(8, 6), pad,
            GridLayoutGroup.Constraint.FixedColumnCount, 3, TextAnchor.UpperLeft);
        // Positions run from the top-left corner with y growing downward: x is 10 + column × 108
        // and y is 5 + row × 86. The seventh item starts a third row.
        var expected = new[]
        {
            new Vector2(10, 5), new Vector2(118, 5), new Vector2(226, 5),
            new Vector2(10, 91), new Vector2(118, 91), new Vector2(226, 91),
            new Vector2(10, 177),
        };
        Assert.Equal(expected, cells);
        Assert.Equal(5 + 15 + 3 * 80 + 2 * 6, LayoutMath.GridPreferred(3, 80, 6, pad.vertical));
    }

    [Fact]
    public void GridCentresTheBlockByChildAlignment()
    {
        // 3 columns of 100 with spacing 10 = 320 wide inside 400 - 0 padding: 40 spare on each side
        var cells = LayoutMath.GridCells(4, 400, 300, new Vector2(100, 100), new Vector2(10, 10), new RectOffset(),
            GridLayoutGroup.Constraint.FixedColumnCount, 3, TextAnchor.MiddleCenter);
        // Two rows of 100 with spacing 10 take 210 of 300, leaving 45 above. The lone item of the
        // second row keeps the block's left edge instead of being centred by itself.
        Assert.Equal(new Vector2(40, 45), cells[0]);
        Assert.Equal(new Vector2(40, 155), cells[3]);
    }

    [Fact]
    public void FlexibleGridFitsAsManyColumnsAsTheWidthHolds()
    {
        // Three columns need 320 of the 330; a fourth would need 430. The height of 0 does not
        // limit the rows.
        var (cols, rows) = LayoutMath.GridShape(7, 330, 0, new Vector2(100, 100), new Vector2(10, 0), new RectOffset(), GridLayoutGroup.Constraint.Flexible, 0);
        Assert.Equal((3, 3), (cols, rows));
    }

    [Fact]
    public void StackSharesSpareRoomByFlexibilityAndShrinksTowardMinimum()
    {
        // Each child gives minimum, preferred and flexible size, in that order.
        var kids = new[] { new AxisSizes(10, 50, 0), new AxisSizes(10, 50, 1), new AxisSizes(10, 50, 3) };
        var placed = LayoutMath.Stack(kids, 250, 5, 5, 10, 0);
        // preferred total 5+50+10+50+10+50+5 = 180; 70 spare: 17.5 and 52.5
        Assert.Equal((5f, 50f), placed[0]);
        Assert.Equal((65f, 67.5f), placed[1]);
        Assert.Equal((142.5f, 102.5f), placed[2]);

        var tight = LayoutMath.Stack(kids, 100, 5, 5, 10, 0); // min total 60, preferred 180: 1/3 of the way
        // The 40 left above the minimum total are a third of the 120 needed to reach the preferred
        // one, so each child grows by 40/3.
        Assert.Equal(10 + 40f / 3, tight[0].size, 3);

        var none = LayoutMath.Stack(new[] { new AxisSizes(0, 40, 0) }, 100, 0, 0, 0, 0.5f);
        Assert.Equal((30f, 40f), none[0]); // no flexible child: the block is centred
    }
}
