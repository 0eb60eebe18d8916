/*
 * Draws three still particles into a small render texture through a hidden window and reads back
 * the centre pixel. The host's steps emit and draw the burst; the test then hides the particles by
 * layer and renders again, expecting bare background.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using EColor = Engine.Color;

namespace Desktop.Tests;

/// <summary>Particle systems reach the picture as camera-facing billboards.</summary>
public sealed class ParticleWindowTests
{
    [DisplayFact]
    public void Live_particles_draw_as_billboards_in_their_colour_and_layer()
    {
        using var backend = new RaylibBackend(320, 240, "test", audio: false, hidden: true);
        using var host = new EngineHost(new EngineHostOptions { ScreenWidth = 320, ScreenHeight = 240, Backend = backend });
        var rt = new RenderTexture(64, 48);
        var camObj = new SceneObject("Cam");
        var cam = camObj.AddComponent<Camera>();
        cam.targetTexture = rt;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = EColor.black;
        camObj.transform.position = new Vector3(0, 0, -5);
        // Seen from the side, so a flat quad facing along world Z would vanish: only a billboard shows.
        camObj.transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90f);

        var obj = new SceneObject("Sparks");
        obj.transform.position = new Vector3(0, 0, 0);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.main.startLifetime = 10f;
        // No speed and no shape keep the particles at the system's origin, which the camera faces,
        // so they cover the centre pixel. Their 10 s lifetime far outlasts the two 0.02 s steps.
        ps.main.startSpeed = 0f;
        ps.main.startSize = 1.5f;
        ps.main.startColor = EColor.green;
        ps.main.loop = false;
        ps.shape.enabled = false;
        ps.emission.rateOverTime = 0;
        ps.emission.SetBursts(new[] { new Burst(0f, 3) });
        // The burst is due at time 0, so the system is emptied and restarted once its settings are
        // in place; the count is then exactly 3.
        ps.Stop();
        ps.Clear();
        ps.Play();
        host.Step(2, 0.02f);
        Assert.Equal(3, ps.particleCount);

        Color32 Centre()
        {
            // ReadPixels copies from the active render texture, so rt is made active for the read
            // and released afterwards.
            RenderTexture.active = rt;
            var tex = new Texture2D(64, 48);
            tex.ReadPixels(new Rect(0, 0, 64, 48), 0, 0);
            RenderTexture.active = null;
            return (Color32)tex.GetPixel(32, 24);
        }
        var p = Centre();
        Assert.True(p.g > 240 && p.r < 15 && p.b < 15, "particle pixel " + p);
        Assert.Equal(3, backend.renderer.particlesDrawn);

        // A layer the camera leaves out is not drawn.
        cam.cullingMask = ~(1 << 6);
        obj.layer = 6;
        // Renders straight into rt without a host step, so the layer is what differs from the
        // first picture.
        cam.Render();
        Assert.Equal(new Color32(0, 0, 0, 255), Centre());
    }
}
