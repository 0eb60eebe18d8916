/*
 * Drives one ProgressBar by calling UpdateBar by hand, so each test decides how many updates lie
 * between setting a value and checking the fill, the label and the callbacks.
 */
using Engine;
using Engine.UI;
using Sdk.Tests.RootTests;

namespace Sdk.Tests.IntroTests;

public sealed class ProgressBarTests : IDisposable
{
    readonly SdkRun run = new();
    readonly ProgressBar bar;
    readonly Image image;
    readonly Label label;

    public ProgressBarTests()
    {
        run.Start(null);
        var o = new SceneObject("Bar", typeof(RectTransform));
        // Image and label come first because the bar looks for them on its own object as it wakes.
        image = o.AddComponent<Image>();
        label = o.AddComponent<Label>();
        bar = o.AddComponent<ProgressBar>();
    }

    public void Dispose() => run.Dispose();

    [Fact]
    public void Wakes_with_its_own_image_and_label_at_zero()
    {
        Assert.Same(image, bar.m_fillImage);
        Assert.Same(label, bar.m_fillText);
        Assert.Equal(0f, bar.Value);
        Assert.False(bar.m_isDone);
    }

    /// <summary>
    /// The percentage is cut, not rounded: 0.999 gives 99. At 1.2 the fill stops at 1, but the
    /// change handler still receives 120.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.5f, "50%")]
    [InlineData(0.999f, "99%")]
    [InlineData(1f, "100%")]
    [InlineData(1.2f, " Done!")]
    public void Shows_the_truncated_percentage_as_fill_and_label(float value, string text)
    {
        var changes = new List<float>();
        bar.OnChange(changes.Add);
        bar.Value = value;
        bar.UpdateBar();
        Assert.Equal(text, label.text);
        Assert.Equal(Math.Clamp(value, 0f, 1f), image.fillAmount);
        Assert.Equal(new[] { (float)(int)(value * 100f) }, changes);
    }

    [Fact]
    public void Done_is_announced_once_one_frame_after_reaching_1_and_the_handlers_are_dropped()
    {
        int done = 0;
        var changes = new List<float>();
        bar.OnDone(() => done++);
        bar.OnChange(changes.Add);

        bar.Value = 1f;
        // The first update only shows 100%, the second announces done, and the last two find no
        // handlers left. The value does not move again, so 100 is reported once.
        bar.UpdateBar();
        Assert.Equal(0, done);
        bar.UpdateBar();
        bar.UpdateBar();
        bar.UpdateBar();

        Assert.Equal(1, done);
        Assert.Equal(new[] { 100f }, changes);
    }
}
