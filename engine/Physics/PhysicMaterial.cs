/*
 * Holds surface settings that colliders can share by reference, and Combine merges one such value
 * from two touching surfaces.
 */
namespace Engine.Physics;

/// <summary>Surface friction and bounciness shared by colliders.</summary>
public sealed class PhysicMaterial
{
    public string name;
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;
    /// <summary>0 no bounce .. 1 fully elastic.</summary>
    public float bounciness;
    public PhysicMaterialCombine frictionCombine = PhysicMaterialCombine.Average;
    public PhysicMaterialCombine bounceCombine = PhysicMaterialCombine.Average;

    public PhysicMaterial(string name = "PhysicMaterial") { this.name = name; }

    internal static float Combine(float a, float b, PhysicMaterialCombine ma, PhysicMaterialCombine mb)
    {
        // Each side may ask for a different mode; the one with the larger enum value wins, so the
        // order of the enum's values sets the priority. Averaging 0.6 and 0.2 gives 0.4.
        var mode = (PhysicMaterialCombine)Math.Max((int)ma, (int)mb);
        return mode switch
        {
            PhysicMaterialCombine.Minimum => Math.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => Math.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }
}
