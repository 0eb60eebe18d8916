using Engine;

namespace Game;

/// <summary>A town character's wandering and greetings. Only the turn to talk that a highlight asks for so far.</summary>
public class NPCBehaviour : Behaviour
{
    /// <summary>Turns the character to face <paramref name="target"/>.</summary>
    public void StartTalkTo(Transform target)
    {
        var d = target.position - transform.position;
        if (d.X * d.X + d.Z * d.Z < 1e-6f) return;
        transform.rotation = Mathx.Euler(0, MathF.Atan2(d.X, d.Z) * (180f / MathF.PI), 0);
    }
}
