using Engine;

namespace Game;

/// <summary>An older door component kept for scenes that carry it; it changes nothing.</summary>
public class TransitionDoors : Behaviour
{
    public SceneList.SCENE_INDEX to_scene;
    public bool is_transitioning;

    protected override void Start() => is_transitioning = false;

    public void TransitionToScene() { }
}
