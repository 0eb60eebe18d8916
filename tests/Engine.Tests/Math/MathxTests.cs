/*
 * Checks the scalar, angle and vector helpers of Mathx, and V3.Flat, on small hand-worked inputs.
 * Many cases sit on an edge where a simpler formula would differ or divide by zero: exact halves,
 * negative input, wrapped angles, empty ranges and zero vectors. The SmoothDamp tests instead run
 * many frames, passing the velocity by ref from one call to the next.
 */
using System.Numerics;

namespace Engine.Tests.Math;

public class MathxTests
{
    /// <summary>
    /// Exact halves go to the even neighbour, so 39.5 and 40.5 both give 40. The floats just beside
    /// 2.5 are not halves and go to the nearest integer.
    /// </summary>
    [Theory]
    [InlineData(39.5f, 40)]
    [InlineData(40.5f, 40)]
    [InlineData(-0.5f, 0)]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-1.5f, -2)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4999998f, 2)]
    [InlineData(2.5000002f, 3)]
    [InlineData(-7.6f, -8)]
    public void RoundToIntTakesHalvesToEven(float f, int expected) => Assert.Equal(expected, Mathx.RoundToInt(f));

    /// <summary>
    /// Negative input separates floor from a plain int cast, which would turn -0.5 into 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, -1, 0)]
    [InlineData(0.5f, 0, 1)]
    [InlineData(-2f, -2, -2)]
    public void FloorAndCeil(float f, int floor, int ceil) => Assert.Equal((floor, ceil), (Mathx.FloorToInt(f), Mathx.CeilToInt(f)));

    /// <summary>
    /// The result lies above -180 and up to 180: a half turn stays 180, while 181 becomes 181 - 360
    /// = -179.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 181f, -179f)]
    [InlineData(-720f, 90f, 90f)]
    public void DeltaAngleIsTheShortestSignedTurn(float from, float to, float expected) => Assert.Equal(expected, Mathx.DeltaAngle(from, to), 3);

    /// <summary>
    /// Repeat has a period of length, PingPong of twice that. For t = -0.5 and length 2, Repeat
    /// gives 1.5; PingPong wraps to 3.5 within 4 and folds back to 0.5.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 2f, 1.5f, 1.5f)]
    [InlineData(-0.5f, 2f, 1.5f, 0.5f)]
    [InlineData(3f, 2f, 1f, 1f)]
    [InlineData(4f, 2f, 0f, 0f)]
    public void RepeatAndPingPong(float t, float length, float repeat, float pingPong) =>
        Assert.Equal((repeat, pingPong), (Mathx.Repeat(t, length), Mathx.PingPong(t, length)));

    [Fact]
    public void LerpsClampAndAnglesWrap()
    {
        Assert.Equal(10f, Mathx.Lerp(0, 10, 2));
        Assert.Equal(20f, Mathx.LerpUnclamped(0, 10, 2));
        Assert.Equal(0.25f, Mathx.InverseLerp(10, 20, 12.5f));
        // A range of zero width gives 0 and avoids a division by zero.
        Assert.Equal(0f, Mathx.InverseLerp(5, 5, 7));
        Assert.Equal(355f, Mathx.LerpAngle(350, 0, 0.5f), 3);
        // Only 10 degrees remain to the target, so a step of 15 lands on it.
        Assert.Equal(0f, Mathx.MoveTowardsAngle(350, 0, 15), 3);
        Assert.Equal(355f, Mathx.MoveTowardsAngle(350, 0, 5), 3);
        Assert.Equal(0.5f, Mathx.SmoothStep(0, 1, 0.5f));
        Assert.Equal(1f, Mathx.Sign(0));
        Assert.True(Mathx.Approximately(1f, 1f + 1e-7f));
        Assert.False(Mathx.Approximately(1f, 1.001f));
    }

    [Fact]
    public void SmoothDampArrivesWithoutOvershootAndHonoursMaxSpeed()
    {
        float v = 0, x = 0, peakSpeed = 0;
        for (int i = 0; i < 300; i++)
        {
            float before = x;
            x = Mathx.SmoothDamp(x, 10, ref v, 0.3f, 20f, 1 / 60f);
            // Each step must lie between the last position and the target, which rules out both
            // overshoot and moving back.
            Assert.InRange(x, before, 10f);
            peakSpeed = MathF.Max(peakSpeed, (x - before) * 60f);
        }
        Assert.Equal(10f, x, 3);
        Assert.InRange(peakSpeed, 0f, 20.01f);
        Assert.InRange(MathF.Abs(v), 0f, 0.01f);
    }

    [Fact]
    public void SmoothDampWithAZeroStepOrAtTheTargetStaysFinite()
    {
        float v = 3;
        // Zero elapsed time leaves position and velocity as they were; working out a velocity by
        // dividing by the step would give NaN or infinity.
        Assert.Equal(1f, Mathx.SmoothDamp(1, 5, ref v, 0.2f, float.PositiveInfinity, 0f));
        Assert.Equal(3f, v);
        v = 0;
        Assert.Equal(5f, Mathx.SmoothDamp(5, 5, ref v, 0.2f, float.PositiveInfinity, 1 / 60f));
        Assert.Equal(0f, v);
        var vv = Vector3.Zero;
        var p = Mathx.SmoothDamp(Vector3.One, Vector3.One, ref vv, 0.2f, float.PositiveInfinity, 0f);
        Assert.Equal(Vector3.One, p);
        Assert.False(float.IsNaN(vv.X));
    }

    [Fact]
    public void VectorSmoothDampReachesTheTarget()
    {
        var v = Vector3.Zero;
        var p = Vector3.Zero;
        var target = new Vector3(3, -4, 0);
        // The distance is 5 and the limit 2 per second, so at least 2.5 of the 10 simulated
        // seconds go into the approach.
        for (int i = 0; i < 600; i++) p = Mathx.SmoothDamp(p, target, ref v, 0.5f, 2f, 1 / 60f);
        Assert.True(Vector3.Distance(p, target) < 1e-3f);
    }

    [Fact]
    public void VectorHelpers()
    {
        Assert.Equal(90f, Mathx.Angle(Vector3.UnitX, Vector3.UnitZ), 3);
        Assert.Equal(0f, Mathx.Angle(Vector3.Zero, Vector3.UnitZ));
        // The sign follows the cross product against the axis: X × Z points along -Y, so the turn
        // about Y is negative.
        Assert.Equal(-90f, Mathx.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 3);
        Assert.Equal(90f, Mathx.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(90f, Mathx.SignedAngle(Vector2.UnitX, Vector2.UnitY), 3);
        Assert.Equal(new Vector3(3, 0, 0), Mathx.ClampMagnitude(new Vector3(10, 0, 0), 3));
        Assert.Equal(new Vector3(1, 0, 0), Mathx.ClampMagnitude(new Vector3(1, 0, 0), 3));
        Assert.Equal(Vector3.Zero, Mathx.Normalized(Vector3.Zero));
        Assert.Equal(new Vector3(1, 0, 1), Mathx.ProjectOnPlane(new Vector3(1, 5, 1), Vector3.UnitY));
        // The axis has length 2, so this fails unless the dot product is divided by the squared
        // length: 10 / 4 × 2 = 5.
        Assert.Equal(new Vector3(0, 5, 0), Mathx.Project(new Vector3(1, 5, 1), new Vector3(0, 2, 0)));
        Assert.Equal(Vector3.Zero, Mathx.Project(Vector3.One, Vector3.Zero));
        Assert.Equal(new Vector3(1, 1, 0), Mathx.Reflect(new Vector3(1, -1, 0), Vector3.UnitY));
        Assert.Equal(new Vector3(1, 0, 0), Mathx.MoveTowards(Vector3.Zero, new Vector3(5, 0, 0), 1));
        Assert.Equal(new Vector3(5, 0, 0), Mathx.MoveTowards(new Vector3(4.5f, 0, 0), new Vector3(5, 0, 0), 1));
        Assert.Equal(new Vector3(1, 0, 3), V3.Flat(new Vector3(1, 2, 3)));
    }
}
