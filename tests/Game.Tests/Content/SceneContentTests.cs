using Engine;
using VexaWORKS;
using static Game.SceneList;

namespace Game.Tests.Content;

/// <summary>Every scene of the game loads as a player would reach it, runs, and stays clean.</summary>
public sealed class SceneContentTests : IDisposable
{
    readonly GameRun run = new();

    public void Dispose() => run.Dispose();

    public static TheoryData<int> Scenes()
    {
        var data = new TheoryData<int>();
        foreach (var spec in ContentRegistry.scenes) data.Add((int)spec.index);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_scene_loads_as_the_saved_one_and_runs_two_seconds_without_an_error(int index)
    {
        // Saved as the last scene, so a scene that jumps to the saved one stays where it is.
        run.Start(index, saved: () => SavedData.SetInt(LAST_SCENE_KEY, index), developerStart: false);
        Assert.Equal(index, GameRun.ActiveScene);
        Assert.Empty(run.Errors);
        run.host.Step(120);
        Assert.Equal(index, GameRun.ActiveScene);
        Assert.Equal((SCENE_INDEX)index, GameManager.itself!.scene_type);
        Assert.Empty(run.Errors);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_door_leads_to_a_registered_scene_other_than_its_own(int index)
    {
        run.Start(index);
        foreach (var door in EngineObject.FindObjectsOfType<TransitionRadius>(true))
        {
            Assert.True(ContentRegistry.IsGameScene((int)door.to_scene), door.sceneObject.name + " leads to " + (int)door.to_scene);
            Assert.NotEqual(index, (int)door.to_scene);
        }
    }
}
