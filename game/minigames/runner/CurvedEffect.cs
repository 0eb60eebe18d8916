using Engine;

namespace Game;

/// <summary>
/// Keeps an effect that does not bend (particles) where the bent world draws its parent: each frame it
/// stands at the parent's place moved by the runner's bend.
/// </summary>
public class CurvedEffect : Behaviour
{
    protected override void LateUpdate()
    {
        var runner = RunnerManager.instance;
        var parent = transform.parent;
        if (runner == null || parent == null) return;
        var at = parent.position;
        transform.position = at + runner.BendOffset(at);
    }
}
