/*
 * Checks the performance pop-up by what it writes and where it stands: its two text lines, its
 * height folded and unfolded, its position during a drag and the colours of its dots. The
 * constructor puts a stub bridge in place of the native one to supply the memory figures, while
 * the frame rate comes from the step length a test hands to the host. Open enables the pop-up
 * through the General content and steps two frames before a test reads it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using VexaWORKS;
using VexaWORKS.Utils.Debug;
using VexaWORKS.Utils.Debug.Console;

namespace Sdk.Tests.ConsoleTests;

/// <summary>The inert bridge, answering the memory figures a test sets (it maps the two questions to its own).</summary>
public sealed class MemoryBridge : VexaToolsIOS, IVexaToolsNativeBridge
{
    public int used, total;
    /// <summary>
    /// Hiding the base methods is not enough by itself: because the class names the interface
    /// again, calls through IVexaToolsNativeBridge land on these two and not on the inherited ones.
    /// </summary>
    public new int GetCurrentlyUsedMemory() => used;
    public new int GetTotalAvailableMemory() => total;
}

/// <summary>The pop-up's fixed-width lines, its folding and its dragging, on the console's canvas.</summary>
public sealed class PerformancePopUpTests : IDisposable
{
    readonly ConsoleRun run = new();
    readonly MemoryBridge bridge = new() { used = 812, total = 3741 };

    public PerformancePopUpTests()
    {
        VexaTools.vexaTools = bridge;
        // The total used when the bridge reports -1 or 0: 512 MB of 2048 gives the 25.0 % expected
        // below.
        SystemInfo.systemMemorySize = 2048;
    }

    public void Dispose()
    {
        SystemInfo.systemMemorySize = -1;
        run.Dispose();
    }

    PerformancePopUp Open()
    {
        run.window.content_general!.EnablePopUp("");
        run.host.Step(2);
        return run.window.content_general.popUp!.GetComponent<PerformancePopUp>()!;
    }

    static string Text(char[] buffer) => new(buffer);

    [Theory]
    [InlineData(60, "FPS:  60")]
    [InlineData(5, "FPS:  05")]
    [InlineData(120, "FPS: 120")]
    public void The_frame_rate_keeps_its_width(int fps, string shown)
    {
        var popUp = Open();
        // One frame of 1/fps seconds is enough to move the reading. 1/5 s gives 05, so the number
        // has at least two digits and is padded with a space to three places.
        run.host.Step(1, 1f / fps);
        Assert.Equal(shown, Text(popUp.frameData));
        Assert.Equal(shown, popUp.frameIndicator!.label!.text);
    }

    [Theory]
    [InlineData(812, 3741, "Memory:   812 MB /  3741 MB (21.7 %)")]
    [InlineData(52, 1000, "Memory:    52 MB /  1000 MB ( 5.2 %)")]
    [InlineData(452, 1000, "Memory:   452 MB /  1000 MB (45.2 %)")]
    [InlineData(5000, 1000, "Memory:  5000 MB /  1000 MB (99.9 %)")]
    [InlineData(-1, 1000, "Memory:     0 MB /  1000 MB ( 0.0 %)")]
    [InlineData(512, -1, "Memory:   512 MB /  2048 MB (25.0 %)")]
    [InlineData(512, 0, "Memory:   512 MB /  2048 MB (25.0 %)")]
    public void The_memory_line_keeps_its_width_and_its_figures_sane(int used, int total, string shown)
    {
        // A share above 100 % stops at 99.9 (5000 of 1000), since 100.0 would need one character
        // more than the line has; a negative use counts as 0.
        bridge.used = used;
        bridge.total = total;
        var popUp = Open();
        Assert.Equal(shown, Text(popUp.memoryData));
        Assert.Equal(PerformancePopUp.MEMORY_TEXT.Length, popUp.memoryData.Length);
    }

    [Fact]
    public void Folding_shows_the_graphs_and_the_panel_is_its_rows_plus_50()
    {
        var popUp = Open();
        var rt = (RectTransform)popUp.transform;
        // Summed anew at each call, because folding changes what is active.
        float Children() => Enumerable.Range(0, rt.childCount).Select(i => (RectTransform)rt.GetChild(i)).Where(c => c.sceneObject.activeSelf).Sum(c => c.rect.height);
        var graphs = new[] { popUp.frameIndicator!.graph!, popUp.memoryIndicator!.graph! };
        Assert.All(graphs, g => Assert.False(g.sceneObject.activeSelf));
        float collapsed = rt.rect.height;

        popUp.ExpandCollapse();
        Assert.Equal(VexaDragableUI.COLLAPSE_TEXT, popUp.expandCollapseButtonText!.text);
        Assert.All(graphs, g => Assert.True(g.sceneObject.activeSelf));
        Assert.Equal(collapsed + graphs.Sum(g => g.rectTransform!.rect.height), rt.rect.height, 2);
        Assert.Equal(Children() + 50, rt.rect.height, 2);

        // Unfolded by the method but folded by a real click, so both ways in are covered.
        run.Click(popUp.expandCollapseButton!);
        Assert.False(popUp.expanded);
        Assert.Equal(VexaDragableUI.EXPAND_TEXT, popUp.expandCollapseButtonText.text);
        Assert.All(graphs, g => Assert.False(g.sceneObject.activeSelf));
        Assert.Equal(collapsed, rt.rect.height, 2);
        Assert.Equal(Children() + 50, rt.rect.height, 2);
    }

    [Fact]
    public void A_drag_moves_the_panel_with_its_grip_under_the_pointer()
    {
        var popUp = Open();
        var start = popUp.transform.position;
        var grip = ((RectTransform)popUp.transform).GetScreenRect().center + new Vector2(0, 40);
        run.host.Input.SetMouse(grip, true);
        run.host.Step();
        // The offsets count from the grip, not from the previous stop: from (30, -10) to (120,
        // -60) the pointer travels (90, -50), yet the panel must stand at start + (120, -60).
        foreach (var d in new[] { new Vector2(30, -10), new Vector2(120, -60), new Vector2(-200, -150) })
        {
            run.host.Input.SetMouse(grip + d, true);
            run.host.Step();
            Assert.Equal(start.X + d.X, popUp.transform.position.X, 2);
            Assert.Equal(start.Y + d.Y, popUp.transform.position.Y, 2);
        }
        run.host.Input.SetMouse(grip + new Vector2(-200, -150), false);
        run.host.Step();
    }

    [Fact]
    public void The_dots_take_the_band_colour_the_frame_rate_its_lowest_and_memory_its_highest()
    {
        var popUp = Open();
        popUp.ExpandCollapse();
        // Changed only after opening, so the red dot also shows that the pop-up reads the bridge
        // again; 3500 of 3741 is 93.6 %.
        bridge.used = 3500; // 93 %
        run.host.StepSeconds(2f, 1f / 50f);
        Assert.Equal(Color.red, popUp.memoryIndicator!.image!.color);
        Assert.Equal(Color.green, popUp.frameIndicator!.image!.color);
        run.host.StepSeconds(2f, 1f / 30f);
        Assert.Equal(Color.yellow, popUp.frameIndicator.image.color);
    }
}
