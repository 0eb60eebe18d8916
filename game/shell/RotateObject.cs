using System.Numerics;
using Engine;

namespace Game;

/// <summary>Spins its object about its own axes at a constant rate.</summary>
public class RotateObject : Behaviour
{
    public Vector3 rotate_axis = Vector3.UnitY;
    /// <summary>Degrees per second.</summary>
    public float rotate_speed = 90f;

    protected override void Update() => transform.Rotate(rotate_axis * rotate_speed * Time.deltaTime, Space.Self);
}
