/*
 * Checks how an indicator's two flags are read, changed and stored as one saved integer. Bit 1
 * holds Enabled and bit 2 holds Value, so 3 would mean both are on. The constructor starts a run
 * and initialises the saved data first, because the controllers read their flags from it.
 */
using VexaWORKS.Indicators;

namespace Sdk.Tests.RootTests;

public sealed class IndicatorTests : IDisposable
{
    readonly SdkRun run = new();

    public IndicatorTests()
    {
        run.Start(null);
        VexaWORKS.SavedData.Init();
    }

    public void Dispose() => run.Dispose();

    [Fact]
    public void A_first_run_reads_enabled_and_on_and_saves_nothing()
    {
        foreach (var type in new[] { IndicatorType.Music, IndicatorType.Sounds, IndicatorType.Vibration })
        {
            var c = new IndicatorController(type);
            Assert.Equal("VexaIndicator_" + type, c.saved_data_key);
            Assert.True(c.Enabled && c.Value);
            // The defaults come from the missing key, and reading them must not create it.
            Assert.False(VexaWORKS.SavedData.HasKey(c.saved_data_key));
        }
    }

    [Fact]
    public void A_change_saves_and_raises_once_and_a_repeat_does_nothing()
    {
        var music = new IndicatorController(IndicatorType.Music);
        var values = new List<bool>();
        var enabled = new List<bool>();
        music.OnValueChanged += values.Add;
        music.OnEnabledChanged += enabled.Add;

        music.Value = false;
        // Enabled stays on and Value is off, so 1 is saved; the default -1 would show that nothing
        // was written.
        Assert.Equal(1, VexaWORKS.SavedData.GetInt("VexaIndicator_Music", -1));
        // 7 is a marker: if either repeated assignment below saved again, it would be overwritten.
        VexaWORKS.SavedData.SetInt("VexaIndicator_Music", 7); // a repeat must not write
        music.Value = false;
        music.Enabled = true;

        Assert.Equal(new[] { false }, values);
        Assert.Empty(enabled);
        Assert.Equal(7, VexaWORKS.SavedData.GetInt("VexaIndicator_Music", -1));

        music.Enabled = false;
        Assert.Equal(new[] { false }, enabled);
        // The save is built from the controller's own flags, both now off; clearing one bit of the
        // stored 7 would have given 6.
        Assert.Equal(0, VexaWORKS.SavedData.GetInt("VexaIndicator_Music", -1));
    }

    [Theory]
    [InlineData(2, false, true)]
    [InlineData(1, true, false)]
    [InlineData(0, false, false)]
    [InlineData(6, false, true)] // unknown bits kept and ignored
    public void A_saved_integer_reads_as_its_two_flags(int saved, bool isEnabled, bool value)
    {
        VexaWORKS.SavedData.SetInt("VexaIndicator_Sounds", saved);
        var sounds = new IndicatorController(IndicatorType.Sounds);
        Assert.Equal((isEnabled, value), (sounds.Enabled, sounds.Value));
    }

    [Fact]
    public void Unknown_kind_fails_with_its_message()
    {
        var e = Assert.Throws<ArgumentException>(() => IndicatorManager.GetController((IndicatorType)5));
        Assert.Equal("Indicator not added to list", e.Message);
        // Repeated requests for one kind return the same controller, so its event handlers are
        // shared.
        Assert.Same(IndicatorManager.GetController(IndicatorType.Vibration), IndicatorManager.GetController(IndicatorType.Vibration));
    }
}
