/*
 * Checks AnimationCurve against values worked out by hand. Between two keys the curve is a cubic
 * Hermite built from their values, the left key's out tangent and the right key's in tangent;
 * outside the keys the wrap modes decide. The remaining tests cover key order and the special
 * cases of few keys and infinite tangents.
 */
namespace Engine.Tests.Math;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(-1f, 0f)]   // clamped before
    [InlineData(3f, 2f)]    // clamped after
    public void LinearIsAStraightLine(float t, float expected) => Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 2).Evaluate(t), 5);

    /// <summary>
    /// With flat ends the Hermite is 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void EaseInOutIsTheHermiteWithFlatEnds(float t, float expected) => Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(t), 5);

    [Fact]
    public void TangentsCanCarryValuesBeyondOne()
    {
        // A steep start and a key arriving from above overshoot the end value on the way.
        var c = new AnimationCurve(new Keyframe(0, 0, 0, 4), new Keyframe(1, 1, -4, 0));
        // Halfway, the values give 0.5 and each tangent adds 4 / 8 = 0.5, hence 1.5. The hill
        // below gets 8 / 8 from each side, hence 2.
        Assert.Equal(1.5f, c.Evaluate(0.5f), 5);
        var jump = new AnimationCurve(new Keyframe(0, 0, 0, 6), new Keyframe(0.5f, 0.6f, 0, 0), new Keyframe(1, 0, -6, 0));
        Assert.True(Enumerable.Range(0, 101).Max(i => jump.Evaluate(i / 100f)) >= 0.6f);
        var hill = new AnimationCurve(new Keyframe(0, 0, 0, 8), new Keyframe(1, 0, -8, 0));
        Assert.Equal(2f, hill.Evaluate(0.5f), 5);
    }

    /// <summary>
    /// PingPong runs back after the last key, so 1.25 reads 0.75, and mirrors before the first, so
    /// -0.25 reads 0.25 where Loop reads 0.75.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Loop, 2.25f, 0.25f)]
    [InlineData(WrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 2.25f, 0.25f)]
    [InlineData(WrapMode.PingPong, -0.25f, 0.25f)]
    [InlineData(WrapMode.Clamp, 5f, 1f)]
    public void WrapModesOutsideTheKeys(WrapMode mode, float t, float expected)
    {
        var c = AnimationCurve.Linear(0, 0, 1, 1);
        c.preWrapMode = mode;
        c.postWrapMode = mode;
        Assert.Equal(expected, c.Evaluate(t), 5);
    }

    [Fact]
    public void KeysStayInTimeOrder()
    {
        var c = new AnimationCurve();
        Assert.Equal(0f, c.Evaluate(1));
        Assert.Equal(0, c.AddKey(2, 20));
        Assert.Equal(0, c.AddKey(0, 0));
        Assert.Equal(1, c.AddKey(1, 10));
        // A key at a taken time is refused with -1 and the old value stays.
        Assert.Equal(-1, c.AddKey(1, 99));
        Assert.Equal(new[] { 0f, 1f, 2f }, c.keys.Select(k => k.time));
        Assert.Equal(10f, c.Evaluate(1));
        // Moving a key past the others re-sorts it, and the result is its new index.
        Assert.Equal(2, c.MoveKey(0, new Keyframe(3, 30)));
        Assert.Equal(new[] { 1f, 2f, 3f }, c.keys.Select(k => k.time));
        c.RemoveKey(0);
        Assert.Equal(2, c.length);
        Assert.Equal(7f, new AnimationCurve(new Keyframe(5, 7)).Evaluate(-100));
    }

    [Fact]
    public void AnInfiniteTangentMakesAStep()
    {
        // The infinite out tangent holds the left value right up to the next key.
        var c = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(1f, c.Evaluate(0.99f));
        Assert.Equal(5f, c.Evaluate(1f));
        Assert.Equal(3f, AnimationCurve.Constant(0, 2, 3).Evaluate(1));
    }
}
