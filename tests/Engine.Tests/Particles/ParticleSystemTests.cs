/*
 * Checks particle systems by running them in a real EngineHost and counting or reading the
 * particles. The host is a field, so it exists before a test creates scene objects, and it is
 * disposed after each test. Tests set up a system, often through the Burst helper, advance time in
 * small fixed frames with StepSeconds or Step, and then look at the counts, lifetimes or
 * positions. Expected values follow from elapsed time, so changing a step changes what the later
 * asserts should hold.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    readonly EngineHost host = new(new EngineHostOptions());
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds a one-shot system that emits count particles at time 0 and nothing else, as the rate
    /// is zero and it does not loop.
    /// </summary>
    ParticleSystem Burst(int count, float lifetime)
    {
        var obj = new SceneObject("Sparks");
        var ps = obj.AddComponent<ParticleSystem>();
        ps.main.startLifetime = lifetime;
        ps.main.loop = false;
        ps.main.duration = 1f;
        ps.emission.rateOverTime = 0;
        ps.emission.SetBursts(new[] { new Engine.Rendering.Burst(0f, (short)count) });
        // An added system can start by itself, as the emission rate test relies on. Stopping and
        // clearing it here means that the caller's Play begins the burst, and that settings
        // changed before Play apply to it.
        ps.Stop();
        ps.Clear();
        return ps;
    }

    [Fact]
    public void Burst_of_ten_lives_for_its_lifetime()
    {
        var ps = Burst(10, 1f);
        ps.Play();
        host.StepSeconds(0.5f, 0.05f);
        Assert.Equal(10, ps.particleCount);
        Assert.True(ps.isPlaying);
        // Now 1.1 s have passed, beyond both the 1 s lifetime and the 1 s duration.
        host.StepSeconds(0.6f, 0.05f);
        Assert.Equal(0, ps.particleCount);
        host.Step(1, 0.05f);
        Assert.False(ps.isPlaying, "a finished one-shot system stops");
        // allEnabled follows whether the component is active, not whether it plays: the stopped
        // system is still listed until its object is deactivated.
        Assert.Contains(ps, ParticleSystem.allEnabled);
        ps.sceneObject.SetActive(false);
        Assert.DoesNotContain(ps, ParticleSystem.allEnabled);
    }

    [Fact]
    public void Play_and_stop_reach_the_child_systems_again_and_again()
    {
        var parent = Burst(10, 5f);
        var child = Burst(4, 5f);
        child.transform.SetParent(parent.transform, false);
        // The second round shows that a cleared system starts over and fires its burst at time 0
        // again. With lifetimes of 5 s no particle dies by age here, so the zero counts come from
        // Stop alone.
        for (int round = 0; round < 2; round++)
        {
            parent.Play();
            host.Step(1, 0.05f);
            Assert.Equal((10, 4), (parent.particleCount, child.particleCount));
            parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
            Assert.Equal((0, 0), (parent.particleCount, child.particleCount));
            Assert.False(child.isPlaying);
        }
    }

    [Fact]
    public void Shortened_remaining_lifetimes_take_effect()
    {
        var ps = Burst(10, 5f);
        ps.Play();
        host.StepSeconds(0.5f, 0.05f);
        var buffer = new Particle[ps.main.maxParticles];
        int n = ps.GetParticles(buffer);
        Assert.Equal(10, n);
        // 5 s less the 0.5 s already run leaves about 4.5.
        Assert.All(buffer.Take(n), p => Assert.InRange(p.remainingLifetime, 4.4f, 4.6f));
        // Cuts each particle to a tenth of its start lifetime, 0.5 s. After SetParticles they must
        // therefore survive the next 0.4 s and be gone 0.2 s later.
        for (int i = 0; i < n; i++)
            if (buffer[i].remainingLifetime > 0.1f * buffer[i].startLifetime) buffer[i].remainingLifetime = 0.1f * buffer[i].startLifetime;
        ps.SetParticles(buffer, n);
        host.StepSeconds(0.4f, 0.05f);
        Assert.Equal(10, ps.particleCount);
        host.StepSeconds(0.2f, 0.05f);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void Emission_rate_is_read_and_written_and_max_particles_caps()
    {
        var obj = new SceneObject("Shower");
        var ps = obj.AddComponent<ParticleSystem>();
        // Longer than the 4 s this test runs, so no particle expires and the count shows emission
        // alone.
        ps.main.startLifetime = 10f;
        ps.emission.rateOverTime = 20f;
        host.StepSeconds(1f, 0.05f);
        Assert.InRange(ps.particleCount, 19, 21);
        float saved = ps.emission.rateOverTime.constant;
        Assert.Equal(20f, saved);
        ps.emission.rateOverTime = 0f;
        host.StepSeconds(1f, 0.05f);
        Assert.InRange(ps.particleCount, 19, 21);
        ps.emission.rateOverTime = saved;
        // Two more seconds at 20 per second would bring the total to about 60; the cap holds it at
        // 25.
        ps.main.maxParticles = 25;
        host.StepSeconds(2f, 0.05f);
        Assert.Equal(25, ps.particleCount);
    }

    [Fact]
    public void Pause_freezes_stop_lets_particles_die_and_clear_empties()
    {
        var ps = Burst(5, 1f);
        ps.Play();
        host.StepSeconds(0.3f, 0.05f);
        var before = new Particle[5];
        ps.GetParticles(before);
        ps.Pause();
        // The pause lasts as long as a whole lifetime, so particles that kept ageing would all be
        // dead by now.
        host.StepSeconds(1f, 0.05f);
        var after = new Particle[5];
        ps.GetParticles(after);
        Assert.Equal(before[0].remainingLifetime, after[0].remainingLifetime);
        Assert.Equal(before[0].position, after[0].position);
        ps.Play();
        // Stop without arguments ends emission but leaves living particles to run out: at an age
        // of about 0.5 s all five remain, until Clear removes them at once.
        ps.Stop();
        Assert.False(ps.isEmitting);
        host.StepSeconds(0.2f, 0.05f);
        Assert.Equal(5, ps.particleCount);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
    }

    [Theory]
    [InlineData(ParticleSystemShapeType.Cone)]
    [InlineData(ParticleSystemShapeType.Sphere)]
    [InlineData(ParticleSystemShapeType.Box)]
    [InlineData(ParticleSystemShapeType.Edge)]
    public void Shapes_place_particles_inside_them(ParticleSystemShapeType type)
    {
        var ps = Burst(200, 10f);
        ps.shape.shapeType = type;
        ps.shape.radius = 2f;
        ps.shape.angle = 30f;
        ps.shape.scale = new Vector3(1, 2, 3);
        ps.main.startSpeed = 1f;
        ps.Play();
        // Emits the burst while moving the particles only 0.0001 units at speed 1, so positions
        // still show where they were spawned. The 0.01 margins below absorb that drift.
        ps.Simulate(1e-4f);
        var buf = new Particle[200];
        int n = ps.GetParticles(buf);
        Assert.Equal(200, n);
        foreach (var p in buf.Take(n))
        {
            switch (type)
            {
                case ParticleSystemShapeType.Sphere:
                    Assert.True(p.position.Length() <= 2.01f);
                    Assert.Equal(1f, p.velocity.Length(), 3);
                    break;
                case ParticleSystemShapeType.Box:
                    // The box is centred, so its limits are half the scale (1, 2, 3), plus the
                    // margin.
                    Assert.InRange(p.position.X, -0.51f, 0.51f); Assert.InRange(p.position.Y, -1.01f, 1.01f); Assert.InRange(p.position.Z, -1.51f, 1.51f);
                    break;
                case ParticleSystemShapeType.Edge:
                    Assert.InRange(p.position.X, -2.01f, 2.01f); Assert.Equal(0f, p.position.Y, 2); Assert.True(p.velocity.Y > 0.99f);
                    break;
                default:
                    Assert.True(new Vector2(p.position.X, p.position.Y).Length() <= 2.01f);
                    // Rounding can push the Z of a normalised vector slightly past 1, and Acos
                    // would then return NaN, hence the clamp. Math is written with System because
                    // the namespace Engine.Tests.Math would otherwise hide it.
                    float angle = MathF.Acos(System.Math.Clamp(Vector3.Normalize(p.velocity).Z, -1f, 1f)) * 180 / MathF.PI;
                    Assert.InRange(angle, 0f, 30.1f);
                    break;
            }
        }
    }

    [Fact]
    public void Gravity_size_and_colour_over_life_and_world_space()
    {
        var ps = Burst(1, 2f);
        // Without a shape the particle starts exactly at the system's position.
        ps.shape.enabled = false;
        ps.main.startSpeed = 0f;
        ps.main.gravityModifier = 1f;
        ps.main.startSize = 2f;
        ps.main.startColor = Color.white;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0, 1, 1, 0));
        ps.colorOverLifetime.enabled = true;
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(Color.white, 0), new GradientColorKey(Color.red, 1) }, new[] { new GradientAlphaKey(1, 0), new GradientAlphaKey(0, 1) });
        ps.colorOverLifetime.color = g;
        ps.transform.position = new Vector3(5, 10, 0);
        ps.Play();
        // One second is half of the 2 s lifetime: the size is 2 × 0.5 = 1, alpha fades from 1 to
        // 0.5, and green, which is 1 in white and 0 in red, is 0.5 too. Gravity has brought the
        // speed to about -9.8.
        host.StepSeconds(1f, 0.01f);
        var p = ps.liveParticles[0];
        Assert.Equal(1f, p.GetCurrentSize(ps), 1);
        Assert.Equal(0.5f, p.GetCurrentColor(ps).a, 1);
        Assert.Equal(0.5f, p.GetCurrentColor(ps).g, 1);
        Assert.InRange(p.velocity.Y, -9.9f, -9.7f);
        // In world space a living particle ignores later moves of its system: X stays 5, and Y is
        // about 10 - 4.9 = 5.1 from the fall.
        ps.transform.position = new Vector3(100, 0, 0);
        Assert.Equal(5f, ps.GetWorldPosition(p).X, 3);
        Assert.InRange(ps.GetWorldPosition(p).Y, 4.5f, 5.6f);
    }
}

public sealed class ParticleCloneTests : IDisposable
{
    readonly EngineHost host = new(new EngineHostOptions());
    public void Dispose() => host.Dispose();

    [Fact]
    public void A_clone_has_its_own_settings_and_particles()
    {
        var obj = new SceneObject("Smoke");
        var ps = obj.AddComponent<ParticleSystem>();
        ps.main.startLifetime = 10f;
        ps.emission.rateOverTime = 10f;
        host.StepSeconds(1f, 0.05f);
        // Cloned while the source has live particles, yet the copy must start with none. Its rate
        // and lifetime are then changed to show that the source keeps its own values.
        var copy = EngineObject.Instantiate(obj).GetComponent<ParticleSystem>()!;
        copy.emission.rateOverTime = 0f;
        copy.main.startLifetime = 1f;
        Assert.Equal(10f, ps.emission.rateOverTime.constant);
        Assert.Equal(10f, ps.main.startLifetime.constant);
        Assert.Equal(0, copy.particleCount);
        int before = ps.particleCount;
        host.StepSeconds(1f, 0.05f);
        Assert.True(ps.particleCount > before);
        // With a rate of 0 the copy stays empty while the source goes on emitting, so neither
        // settings nor particles are shared.
        Assert.Equal(0, copy.particleCount);
    }
}
