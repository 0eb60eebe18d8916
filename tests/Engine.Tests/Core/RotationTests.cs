/*
 * Pins down the rotation conventions of `Mathx`: angles in degrees, roll then pitch then yaw, +Z
 * as forward, and positive pitch looking down. Each test builds a rotation, then compares either
 * the angle between two rotations or a rotated vector with a known direction, within a small
 * tolerance.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public class RotationTests
{
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, "expected " + expected + " got " + actual);

    /// <summary>
    /// The raw angles are compared too, so ToEuler must answer in the 0 to 360 range: a pitch of
    /// 300 returned as -60 would fail.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, 350f)]
    [InlineData(80f, 10f, 5f)]
    [InlineData(300f, 120f, 0f)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        var q = Mathx.Euler(x, y, z);
        var e = Mathx.ToEuler(q);
        Assert.True(Mathx.Angle(q, Mathx.Euler(e)) < 0.01f, "round trip " + e);
        Near(new Vector3(x, y, z), e, 0.01f);
    }

    /// <summary>
    /// At these pitches yaw and roll turn about the same axis, so many angle sets give one
    /// rotation; only the rotations are compared.
    /// </summary>
    [Fact]
    public void StraightUpOrDownStillRoundTrips()
    {
        foreach (var x in new[] { 90f, 270f })
        {
            var q = Mathx.Euler(x, 30f, 20f);
            Assert.True(Mathx.Angle(q, Mathx.Euler(Mathx.ToEuler(q))) < 0.05f);
        }
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(3f, -2f)]
    public void YawIsAtan2OfDxDz(float dx, float dz)
    {
        // x goes first because yaw 0 faces +Z: (1, 0) gives 90 degrees.
        float yaw = MathF.Atan2(dx, dz) * 180f / MathF.PI;
        var q = Mathx.Euler(0, yaw, 0);
        Near(Vector3.Normalize(new Vector3(dx, 0, dz)), Mathx.Forward(q));
        var look = Mathx.LookRotation(new Vector3(dx, 0, dz), Vector3.UnitY);
        Assert.True(Mathx.Angle(q, look) < 0.01f);
        // right = (dz, 0, -dx)
        Near(Vector3.Normalize(new Vector3(dz, 0, -dx)), Mathx.Rotate(look, Vector3.UnitX));
    }

    [Fact]
    public void ZThenXThenYAndPositivePitchLooksDown()
    {
        // Z first: roll 90 takes +X to +Y; then yaw 90 leaves +Y alone.
        Near(Vector3.UnitY, Mathx.Rotate(Mathx.Euler(0, 90, 90), Vector3.UnitX));
        Near(new Vector3(0, -1, 0), Mathx.Forward(Mathx.Euler(90, 0, 0)));
        Near(Vector3.UnitZ, Mathx.Forward(Mathx.LookRotation(Vector3.UnitZ, Vector3.UnitY)));
        // Looking along the up vector leaves no sideways direction to derive, yet forward must
        // still be right.
        Near(Vector3.UnitY, Mathx.Forward(Mathx.LookRotation(Vector3.UnitY, Vector3.UnitY)));
        Assert.Equal(Quaternion.Identity, Mathx.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    [Fact]
    public void FromToAngleAxisAndRotateTowards()
    {
        Near(Vector3.UnitX, Mathx.Rotate(Mathx.FromToRotation(Vector3.UnitZ, Vector3.UnitX), Vector3.UnitZ));
        // Opposite vectors have no single turning axis; any half turn that lands on -Z passes.
        Near(-Vector3.UnitZ, Mathx.Rotate(Mathx.FromToRotation(Vector3.UnitZ, -Vector3.UnitZ), Vector3.UnitZ));
        Assert.Equal(90f, Mathx.Angle(Quaternion.Identity, Mathx.AngleAxis(90, Vector3.UnitY)), 3);
        var step = Mathx.RotateTowards(Quaternion.Identity, Mathx.Euler(0, 90, 0), 30f);
        Assert.Equal(30f, Mathx.ToEuler(step).Y, 2);
        // 200 degrees is more than the 90 needed, so the result must be the target itself, with no
        // overshoot.
        Assert.Equal(Mathx.Euler(0, 90, 0), Mathx.RotateTowards(Quaternion.Identity, Mathx.Euler(0, 90, 0), 200f));
        Near(Vector3.UnitX, Mathx.Rotate(Mathx.Inverse(Mathx.Euler(0, -90, 0)), Vector3.UnitZ));
    }
}
