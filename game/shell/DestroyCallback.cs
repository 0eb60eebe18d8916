using Engine;

namespace Game;

/// <summary>Removes its object when asked (an animation event at a clip's end).</summary>
public class DestroyCallback : Behaviour
{
    public void Remove() => Destroy(sceneObject);
}
