/*
 * Drives the camera brain over simulated frames and compares the real camera's position, lens and
 * direction with values worked out by hand. The tests create virtual cameras, change a priority,
 * an enabled flag or a followed transform, and step the host, since the brain's results are read
 * only after a frame has run. Frame lengths are passed explicitly so that blend and damping
 * progress can be predicted.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Cameras;

public sealed class VirtualCameraTests : IDisposable
{
    readonly EngineHost host = new(new EngineHostOptions());
    public void Dispose() => host.Dispose();

    static VirtualCamera Vcam(string name, Vector3 position, int priority)
    {
        var o = new SceneObject(name);
        o.transform.position = position;
        var v = o.AddComponent<VirtualCamera>();
        v.priority = priority;
        return v;
    }

    [Fact]
    public void Brain_takes_the_highest_priority_camera_and_blends_to_a_new_one()
    {
        var camera = new SceneObject("Main Camera");
        var lens = camera.AddComponent<Engine.Rendering.Camera>();
        var brain = camera.AddComponent<CameraBrain>();
        brain.blendTime = 1f;
        // With a linear one-second blend, progress equals the elapsed time, which gives the
        // midpoint below.
        brain.blendStyle = CameraBlendStyle.Linear;
        var a = Vcam("A", new Vector3(0, 5, 0), 10);
        var b = Vcam("B", new Vector3(10, 5, 0), 5);
        a.fieldOfView = 40f;
        b.fieldOfView = 80f;
        host.Step(1, 0.1f);
        Assert.Same(a, brain.activeVirtualCamera);
        Assert.True(a.isLiveCamera);
        Assert.Equal(new Vector3(0, 5, 0), camera.transform.position);
        Assert.Equal(40f, lens.fieldOfView, 3);

        b.priority = 20;
        // Five frames of 0.1 s are half the blend: X is 0 + 10 * 0.5 = 5 and the field of view 40
        // + 40 * 0.5 = 60. X moves by 1 per frame, so its window of half a unit either way would
        // catch a blend that is a frame off.
        host.Step(5, 0.1f);
        Assert.Same(b, brain.activeVirtualCamera);
        Assert.True(brain.isBlending);
        Assert.InRange(camera.transform.position.X, 4.5f, 5.5f);
        Assert.InRange(lens.fieldOfView, 55f, 65f);
        // Eleven frames have now passed, 1.1 s, so the blend has ended with a margin against
        // rounding.
        host.Step(6, 0.1f);
        Assert.False(brain.isBlending);
        Assert.Equal(10f, camera.transform.position.X, 3);
        Assert.Equal(80f, lens.fieldOfView, 3);

        // A disabled camera no longer competes, so A wins with priority 10 although B still has
        // 20.
        b.enabled = false;
        host.Step(1, 0.1f);
        Assert.Same(a, brain.activeVirtualCamera);
    }

    [Fact]
    public void Follow_with_offset_and_damping_and_look_at()
    {
        var camera = new SceneObject("Main Camera");
        camera.AddComponent<CameraBrain>();
        var car = new SceneObject("Car");
        var v = Vcam("Chase", Vector3.Zero, 10);
        v.follow = car.transform;
        v.lookAt = car.transform;
        v.followOffset = new Vector3(0, 3, -6);
        v.followDamping = 0.5f;
        v.lookAtDamping = 0f;
        host.Step(1, 0.02f);
        Assert.True(Vector3.Distance(new Vector3(0, 3, -6), camera.transform.position) < 1e-3f, "first frame jumps to the target pose");

        // The target pose jumps from (0, 3, -6) to (0, 3, 4), 10 units away; after one short frame
        // more than half of that must remain.
        car.transform.position = new Vector3(0, 0, 10);
        host.Step(1, 0.02f);
        float lag = Vector3.Distance(new Vector3(0, 3, 4), camera.transform.position);
        Assert.True(lag > 5f, "damping holds the camera back");
        host.StepSeconds(2f, 0.02f);
        Assert.True(Vector3.Distance(new Vector3(0, 3, 4), camera.transform.position) < 0.05f);
        Vector3 toCar = Vector3.Normalize(car.transform.position - camera.transform.position);
        // A dot product above 0.999 allows an error of about 2.5 degrees.
        Assert.True(Vector3.Dot(camera.transform.forward, toCar) > 0.999f, "looks at the car");

        // With the car turned to face +X, the offset turns with its heading.
        car.transform.rotation = Mathx.Euler(0, 90, 0);
        // A quarter turn about Y takes the offset (0, 3, -6) to (-6, 3, 0); added to the car at
        // (0, 0, 10) this gives (-6, 3, 10).
        host.StepSeconds(3f, 0.02f);
        Assert.True(Vector3.Distance(new Vector3(-6, 3, 10), camera.transform.position) < 0.05f, camera.transform.position.ToString());
    }
}
