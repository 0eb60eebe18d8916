using Engine;
using Engine.UI;
using static Game.SceneList;

namespace Game.Tests.Town;

/// <summary>The wood, stone and coin row: never on itself, the corner buttons or the titles at the top centre, at any window from 800 × 600 up.</summary>
public sealed class ResourceHudLayoutTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    static Rect Screen(Component c) => ((RectTransform)c.transform).GetScreenRect();

    [Theory]
    [InlineData(SCENE_INDEX.MAIN_MAP, 800, 600)]
    [InlineData(SCENE_INDEX.MAIN_MAP, 1280, 720)]
    [InlineData(SCENE_INDEX.MAIN_MAP, 1920, 1080)]
    [InlineData(SCENE_INDEX.RUNNER_MINIGAME, 800, 600)]
    [InlineData(SCENE_INDEX.RUNNER_MINIGAME, 1024, 768)]
    [InlineData(SCENE_INDEX.RUNNER_MINIGAME, 1280, 720)]
    public void The_slots_keep_clear_of_each_other_the_corners_and_the_top_centre(SCENE_INDEX scene, int width, int height)
    {
        run.Start((int)scene, bare: scene != SCENE_INDEX.MAIN_MAP);
        run.host.SetScreenSize(width, height);
        run.host.Step(2);
        var hud = ResourceSystem.itself!;
        var slots = new[] { hud.woodPlaceholderUI!, hud.stonePlaceholderUI!, hud.coinPlaceholderUI! }.Select(s => Screen(s.transform)).ToArray();
        var ui = UISystem.itself!;
        var keepClear = new List<(string, Rect)> { ("HUD toggle", Screen(ui.m_uiToggleCheat!)) };
        var runner = RunnerManager.instance;
        if (runner != null)
        {
            // The metres as they read, not the label's wide box; the countdown bar with its robot head.
            var meters = Screen(runner.m_metersText!);
            float half = runner.m_metersText!.preferredWidth * meters.width / ((RectTransform)runner.m_metersText.transform).rect.width / 2;
            keepClear.Add(("metres", Rect.MinMaxRect(meters.center.X - half, meters.yMin, meters.center.X + half, meters.yMax)));
            foreach (var part in runner.m_progressSlider!.GetComponentsInChildren<RectTransform>(true)) keepClear.Add((part.sceneObject.name, part.GetScreenRect()));
        }
        for (int i = 0; i < 3; i++)
        {
            Assert.True(slots[i].xMin >= 0 && slots[i].xMax <= width && slots[i].yMin >= 0, $"slot {i} leaves the {width}x{height} screen: {slots[i]}");
            for (int j = i + 1; j < 3; j++) Assert.False(slots[i].Overlaps(slots[j]), $"slots {i} and {j} overlap: {slots[i]} {slots[j]}");
            foreach (var (name, rect) in keepClear) Assert.False(slots[i].Overlaps(rect), $"slot {i} {slots[i]} covers the {name} {rect}");
            // Big enough for a child's finger: at least as tall as a fifteenth of the screen.
            Assert.True(slots[i].height >= height / 15f, $"slot {i} is {slots[i].height} px tall");
        }
    }
}
