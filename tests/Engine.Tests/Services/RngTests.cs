/*
 * Checks that the static random source repeats its sequence for the same seed and keeps its values
 * within bounds, with fixed seeds so that a failure repeats.
 */
namespace Engine.Tests.Services;

public class RngTests
{
    [Fact]
    public void TheSameSeedGivesTheSameSequence()
    {
        Rng.InitState(1234);
        // ToArray makes the draws happen now; a lazy query would draw only after the generator was
        // seeded again.
        var a = Enumerable.Range(0, 20).Select(_ => (Rng.value, Rng.Range(0, 10), Rng.insideUnitSphere)).ToArray();
        Rng.InitState(1234);
        var b = Enumerable.Range(0, 20).Select(_ => (Rng.value, Rng.Range(0, 10), Rng.insideUnitSphere)).ToArray();
        Assert.Equal(a, b);
        Rng.InitState(1235);
        Assert.NotEqual(a[0].value, Rng.value);
    }

    [Fact]
    public void RangesStayInsideTheirBounds()
    {
        Rng.InitState(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            // The upper bound is exclusive, so the results are -2 to 2, the five values counted
            // below.
            int n = Rng.Range(-2, 3);
            Assert.InRange(n, -2, 2);
            seen.Add(n);
            Assert.InRange(Rng.Range(1.5f, 2.5f), 1.5f, 2.5f);
            Assert.InRange(Rng.value, 0f, 1f);
            Assert.True(Rng.insideUnitCircle.LengthSquared() <= 1f);
            Assert.Equal(1f, Rng.onUnitSphere.Length(), 4);
            Assert.Equal(1f, Rng.rotation.Length(), 4);
        }
        Assert.Equal(5, seen.Count);
        Assert.Equal(4, Rng.Range(4, 4));
        // The width of this range, 4294967295, does not fit in an int.
        Assert.InRange(Rng.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
        // With reversed bounds the first stays included and the second excluded: 2 to 5.
        Assert.InRange(Rng.Range(5, 1), 2, 5);
    }
}
