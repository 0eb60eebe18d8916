/*
 * Starts the start screen at several window sizes and projects points beside each friend through
 * the main camera, to prove that the row fits across the window.
 */
using Engine;
using Engine.Rendering;
using static Game.SceneList;

namespace Game.Tests.Customisation;

/// <summary>The choice screen's row of gifts stays whole on screen, narrow window or wide.</summary>
public sealed class ChoiceScreenFramingTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// The first two sizes are narrower than 16:9 (800 * 9 = 7200 is below 600 * 16 = 9600), so
    /// only the fit is checked; the other two are exactly 16:9 and must also keep the authored
    /// field of view.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_gift_is_inside_the_window(int width, int height)
    {
        run.Start((int)SCENE_INDEX.START_SCREEN);
        run.host.SetScreenSize(width, height);
        // The size changes after the scene has started, so the camera gets two frames to reframe.
        run.host.Step(2);
        var camera = Camera.main!;
        var selection = Engine.EngineObject.FindObjectOfType<CharacterSelection>()!;
        foreach (var friend in selection.m_characters)
            foreach (float side in new[] { -0.6f, 0.6f })
            {
                var p = camera.WorldToViewportPoint(friend.position + new System.Numerics.Vector3(side, 1, 0));
                Assert.True(p.X > 0 && p.X < 1, $"{friend.sceneObject.name} at {width}x{height} reaches x {p.X:0.00}");
            }
        // Wide windows keep the authored view.
        if (width * 9 >= height * 16) Assert.Equal(StartScreenScene.FIELD_OF_VIEW, camera.fieldOfView, 3);
    }
}
