using System.Numerics;
using Engine;

namespace Game;

/// <summary>The marker and line of where the player walks. Only what the player calls so far.</summary>
public class WalkCursor : Behaviour
{
    public static WalkCursor? itself;

    protected override void Start() => itself = this;

    /// <summary>Shows the marker over the last of <paramref name="positions"/>, or hides it; nothing is drawn yet.</summary>
    public void SetWalkingCursorActive(bool state, Vector3[]? positions, bool resetAnimator) { }
}
