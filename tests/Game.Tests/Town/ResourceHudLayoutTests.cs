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

    /// <summary>The screen rectangle a centred label's text takes on its line.</summary>
    static Rect Reads(Label label)
    {
        var box = Screen(label);
        float half = (label.preferredWidth + 2 * label.outlineWidth) * box.width / ((RectTransform)label.transform).rect.width / 2;
        return Rect.MinMaxRect(box.center.X - half, box.yMin, box.center.X + half, box.yMax);
    }

    [Theory]
    [InlineData(SCENE_INDEX.MAIN_MAP, 800, 600)]
    [InlineData(SCENE_INDEX.MAIN_MAP, 1280, 720)]
    [InlineData(SCENE_INDEX.MAIN_MAP, 1920, 1080)]
    [InlineData(SCENE_INDEX.RUNNER_MINIGAME, 800, 600)]
    [InlineData(SCENE_INDEX.RUNNER_MINIGAME, 1024, 768)]
    [InlineData(SCENE_INDEX.RUNNER_MINIGAME, 1280, 720)]
    [InlineData(SCENE_INDEX.ZIB_ZIB_MINIGAME, 800, 600)]
    [InlineData(SCENE_INDEX.ZIB_ZIB_MINIGAME, 1280, 720)]
    [InlineData(SCENE_INDEX.ZIB_ZIB_MINIGAME, 1920, 1080)]
    public void The_slots_keep_clear_of_each_other_the_corners_and_the_top_centre(SCENE_INDEX scene, int width, int height)
    {
        run.Start((int)scene, bare: scene == SCENE_INDEX.RUNNER_MINIGAME);
        run.host.SetScreenSize(width, height);
        run.host.Step(2);
        var hud = ResourceSystem.itself!;
        var slots = new[] { hud.woodPlaceholderUI!, hud.stonePlaceholderUI!, hud.coinPlaceholderUI! }.Select(s => Screen(s.transform)).ToArray();
        var ui = UISystem.itself!;
        var keepClear = new List<(string, Rect)> { ("HUD toggle", Screen(ui.m_uiToggleCheat!)) };
        // A stage's name as it reads (outline included), not the label's box.
        var stage = SceneObject.Find(SceneParts.LABEL_CANVAS);
        if (stage != null) keepClear.Add(("title", Reads(stage.GetComponentInChildren<Label>()!)));
        var runner = RunnerManager.instance;
        if (runner != null)
        {
            // The metres as they read, not the label's wide box; the countdown bar with its robot head.
            keepClear.Add(("metres", Reads(runner.m_metersText!)));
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
