/*
 * Checks how frame lengths become fixed steps and Time values. Tests call StartHost, add a small
 * Behaviour where they need to observe callbacks, then drive frames by hand with Host.Step(frames,
 * seconds). Step counts are taken as differences around a frame, because time left over from one
 * frame carries into the next.
 */
namespace Engine.Tests.Core;

public class TimeTests : EngineTestBase
{
    public class StepCounter : Behaviour
    {
        public int steps;
        protected override void FixedUpdate() => steps++;
    }

    /// <summary>
    /// With a 0.02 s step the running total decides: frames of 0.016 s reach 0.016, 0.032 and
    /// 0.048, so they run 0, 1 and 1 steps, and the sixth ends at 0.096, short of the fifth step at
    /// 0.1.
    /// </summary>
    [Theory]
    [InlineData(0.016f, new[] { 0, 1, 1, 1, 1, 0 })]
    [InlineData(0.05f, new[] { 2, 3, 2, 3, 2, 3 })]
    [InlineData(0.5f, new[] { 16, 17, 17, 16, 17, 17 })] // capped at 1/3 s
    public void FixedStepsPerFrame(float frame, int[] expected)
    {
        StartHost();
        var c = new SceneObject("C").AddComponent<StepCounter>();
        // The tiny frame also lifts the total just above zero, so a sum such as 5 × 0.016 = 0.08
        // lands past its step boundary and float rounding does not decide the count.
        Host.Step(1, 0.0001f); // start it
        var got = new int[expected.Length];
        for (int i = 0; i < expected.Length; i++)
        {
            int before = c.steps;
            Host.Step(1, frame);
            got[i] = c.steps - before;
        }
        Assert.Equal(expected, got);
    }

    [Fact]
    public void TimeScaleZeroRunsNoFixedStepsAndKeepsScaledTimeStill()
    {
        StartHost();
        var c = new SceneObject("C").AddComponent<StepCounter>();
        Host.Step(1);
        Time.timeScale = 0f;
        float t = Time.time;
        int steps = c.steps;
        Host.Step(30);
        Assert.Equal(steps, c.steps);
        Assert.Equal(t, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(1f / 60f, Time.unscaledDeltaTime, 6);
        Assert.Empty(errors);

        // The scaled step itself at 0 (a game that scales the fixed step with the clock) runs nothing either.
        Time.timeScale = 1f;
        Time.fixedDeltaTime = 0f;
        Host.Step(10);
        Assert.Equal(steps, c.steps);
        Assert.Empty(errors);

        // Time that passed without steps is not made up in a burst when the step comes back.
        Time.fixedDeltaTime = 0.02f;
        Host.Step(1);
        Assert.InRange(c.steps - steps, 0, 1);
    }

    [Fact]
    public void MaximumDeltaTimeCapsALongFrame()
    {
        StartHost();
        Host.Step(1, 2f);
        Assert.Equal(2f, Time.rawDeltaTime);
        Assert.Equal(1f / 3f, Time.unscaledDeltaTime, 6);
        Assert.Equal(1f / 3f, Time.deltaTime, 6);
        Assert.Equal(1f / 3f, Time.time, 6);
        Assert.Equal(2f, Time.realtimeSinceStartup, 6);
        Time.timeScale = 0.5f;
        Host.Step(1, 2f);
        // The cap comes before the scale: 1/3 × 0.5 = 1/6. Scaling first would give 1 s, then 1/3.
        Assert.Equal(1f / 6f, Time.deltaTime, 6);
    }

    [Fact]
    public void ChangedTimeScaleAndFixedStepApplyToTheNextStep()
    {
        StartHost();
        var c = new SceneObject("C").AddComponent<StepCounter>();
        Host.Step(1, 0.0001f);
        var perFrame = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            // Half speed adds 0.01 s per frame, a step every second frame; double speed adds 0.04
            // s, two steps a frame.
            if (i == 2) Time.timeScale = 0.5f;
            if (i == 6) Time.timeScale = 2f;
            int was = c.steps;
            Host.Step(1, 0.02f);
            perFrame.Add(c.steps - was);
        }
        Assert.Equal(new[] { 1, 1, 0, 1, 0, 1, 2, 2 }, perFrame);

        Time.timeScale = 0.2f;
        Time.fixedDeltaTime = 0.004f; // scaled with the clock: as many steps per real second as before
        int before = c.steps;
        Host.Step(50, 0.02f);
        Assert.InRange(c.steps - before, 49, 50);
        Assert.Equal(0.004f, Time.fixedDeltaTime);
    }

    public class FixedReader : Behaviour
    {
        public float dtInFixed, dtInUpdate;
        protected override void FixedUpdate() => dtInFixed = Time.deltaTime;
        protected override void Update() => dtInUpdate = Time.deltaTime;
    }

    [Fact]
    public void DeltaTimeInsideAFixedStepIsTheFixedStep()
    {
        StartHost();
        var r = new SceneObject("R").AddComponent<FixedReader>();
        Host.Step(3, 0.03f);
        Assert.Equal(0.02f, r.dtInFixed);
        Assert.Equal(0.03f, r.dtInUpdate);
        Assert.False(Time.inFixedTimeStep);
    }
}
