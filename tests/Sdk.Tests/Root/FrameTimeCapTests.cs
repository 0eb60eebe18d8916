/*
 * Checks the limits put on frame time before the SDK counts with it. Each test starts a host
 * without a scene, steps one frame of an extreme length and reads the result from TimeUtils or
 * from the saved play time. Two separate caps are covered: the engine's maximumDeltaTime and the
 * SDK's own cap on unscaled time.
 */
using Engine;
using VexaWORKS;
using VexaWORKS.Utils;

namespace Sdk.Tests.RootTests;

public sealed class FrameTimeCapTests : IDisposable
{
    readonly SdkRun run = new();

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(1f / 60f, 1f / 60f)]
    [InlineData(2f, 1f / 3f)]     // longer than the engine's maximum frame time
    [InlineData(0f, float.Epsilon)] // a zero-length frame is never zero
    public void Capped_frame_time_stays_between_the_smallest_float_and_the_engine_maximum(float frame, float expected)
    {
        var host = run.Start(null);
        Time.maximumDeltaTime = 1f / 3f;
        host.Step(1, frame);
        Assert.Equal(expected, TimeUtils.capped_unscaled_delta_time);
    }

    [Fact]
    public void Play_time_grows_by_at_most_the_maximum_frame_time_per_frame()
    {
        var host = run.Start(null);
        VexaWORKS.SavedData.Init();
        Time.maximumDeltaTime = 1f / 3f;
        // The starting value is subtracted later, so the test measures the growth from one frame:
        // 10 s in, 1/3 s counted.
        double before = VexaWORKS.SavedData.total_play_time;

        host.Step(1, 10f);
        VexaWORKS.SavedData.Update();

        Assert.Equal(1f / 3f, VexaWORKS.SavedData.total_play_time - before, 5);
    }

    [Fact]
    public void Unscaled_frame_time_is_capped_at_5_s_without_a_configuration_and_at_its_cap_with_one()
    {
        var host = run.Start(null);
        host.Step(1, 12f);
        Assert.Null(AppConfig.settings);
        Assert.Equal(5f, TimeUtils.unscaled_delta_time);

        AppConfig.Init();
        AppConfig.settings = new AppConfigSettings { unscaled_delta_time_cap = 2f };
        // No new step is needed: the same 12 s frame now reads as 2, so the cap is applied on
        // reading.
        Assert.Equal(2f, TimeUtils.unscaled_delta_time);
        Assert.Equal(float.Epsilon, Clamped(0f));

        float Clamped(float frame)
        {
            host.Step(1, frame);
            return TimeUtils.unscaled_delta_time;
        }
    }
}
