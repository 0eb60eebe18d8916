/*
 * Checks the two frame times of TimeUtils by stepping a host with a chosen raw frame time and
 * reading the static properties afterwards.
 */
using Engine;
using VexaWORKS.Utils;

namespace Sdk.Tests.Utils;

public sealed class TimeUtilsTests : IDisposable
{
    readonly EngineHost host;

    public TimeUtilsTests()
    {
        EngineHost.ResetStatics();
        host = new EngineHost();
    }

    public void Dispose()
    {
        // The source is static and would otherwise cap the frame times of later tests.
        TimeUtils.unscaled_delta_time_cap_source = null;
        host.Dispose();
    }

    /// <summary>
    /// Without a configured cap the limits are 1/3 and 5 seconds: a frame of 2 is cut only in the
    /// first value, a frame of 7 in both. A zero frame becomes float.Epsilon.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 0.016f, 0.016f)]
    [InlineData(2f, 1f / 3f, 2f)]
    [InlineData(7f, 1f / 3f, 5f)]
    [InlineData(0f, float.Epsilon, float.Epsilon)]
    public void Frame_time_is_capped_and_never_zero(float raw, float capped, float unscaled)
    {
        host.Step(1, raw);
        Assert.Equal(capped, TimeUtils.capped_unscaled_delta_time);
        Assert.Equal(unscaled, TimeUtils.unscaled_delta_time);
    }

    [Fact]
    public void The_configurations_cap_applies_once_set()
    {
        TimeUtils.unscaled_delta_time_cap_source = () => 2f;
        host.Step(1, 3f);
        Assert.Equal(2f, TimeUtils.unscaled_delta_time);
        // No frame is stepped in between, so the cap is applied on reading. A null falls back to
        // the default of 5, which leaves 3 alone.
        TimeUtils.unscaled_delta_time_cap_source = () => null;
        Assert.Equal(3f, TimeUtils.unscaled_delta_time);
    }

    [Fact]
    public void Time_scale_does_not_touch_the_sdk_frame_time()
    {
        Time.timeScale = 0f;
        host.Step(1, 0.1f);
        Assert.Equal(0.1f, TimeUtils.capped_unscaled_delta_time);
    }
}
