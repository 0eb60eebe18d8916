/*
 * Gives physics tests a host without a window, plus short helpers that build boxes, spheres and a
 * ground and then advance time. The constructor sets the fixed step equal to the frame length, so
 * Run(1) makes 50 frames with one physics step each. The owner must dispose the scene to end its
 * host.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Builds small physics scenes on a headless host and steps them frame by frame (one fixed step per frame).</summary>
public sealed class PhysicsScene : IDisposable
{
    public const float Dt = 0.02f;
    public readonly EngineHost host = new(new EngineHostOptions());

    public PhysicsScene() { Time.fixedDeltaTime = Dt; }

    public void Dispose() => host.Dispose();

    public void Step() => host.Step(1, Dt);

    public void Run(float seconds)
    {
        // Rounded, because the float division can land just under a whole number and a plain cast
        // would drop a step.
        int n = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < n; i++) Step();
    }

    /// <summary>
    /// Centred half its height below zero, so the top surface is at y = 0.
    /// </summary>
    public SceneObject Ground(string name = "Ground", float size = 100f) => Box(name, new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));

    public SceneObject Box(string name, Vector3 position, Vector3 size, bool dynamic = false)
    {
        var o = new SceneObject(name);
        o.transform.position = position;
        o.AddComponent<BoxCollider>().size = size;
        // Without a rigid body the collider stays static.
        if (dynamic) o.AddComponent<RigidBody>();
        return o;
    }

    public SceneObject Sphere(string name, Vector3 position, float radius, bool dynamic = false)
    {
        var o = new SceneObject(name);
        o.transform.position = position;
        o.AddComponent<SphereCollider>().radius = radius;
        if (dynamic) o.AddComponent<RigidBody>();
        return o;
    }
}
