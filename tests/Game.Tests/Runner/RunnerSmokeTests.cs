/*
 * Runs the runner for twenty seconds with obstacles ignored and expects it still running forward.
 */
using Engine;

namespace Game.Tests.Runner;

public class RunnerSmokeTests
{
    [Fact]
    public void Runs()
    {
        using var run = new RunnerRun().Start();
        RunnerRun.Ghost();
        run.host.StepSeconds(20);
        Assert.Equal(RunnerManager.RUNNER_STATE.RUNNING_FORWARD, RunnerRun.Runner.m_runnerState);
    }
}
