/*
 * Builds the owl as a tree of scene objects and describes its movement as clips that address those
 * objects by name path. Build lays out unscaled pivots through Empty and hangs scaled, tinted
 * meshes on them through Part, so turning or squashing a pivot carries its whole group along.
 * LogoClip and IdleClip start their paths at owl, the child of the root, so renaming or
 * reparenting a pivot in Build means changing the clip paths as well.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace VexaWORKS;

/// <summary>
/// The maker's owl logo, built from soft primitives, and its two clips: the logo (the owl drops in,
/// lands with a squash, flaps, tilts its head and blinks) and a gentle idle bob afterwards.
/// </summary>
public static class OwlLogo
{
    public sealed record Parts(SceneObject root, Transform owl);

    static readonly Color body = Color.Hex("B48CF2");
    static readonly Color belly = Color.Hex("FFE1B3");
    static readonly Color eyeWhite = Color.Hex("FFFFFF");
    static readonly Color pupil = Color.Hex("2B2D42");
    static readonly Color beak = Color.Hex("F29E4C");
    static readonly Color wing = Color.Hex("8F6AD8");

    public static Parts Build()
    {
        var root = new SceneObject("Logo");
        var owl = Empty("owl", root.transform, Vector3.Zero);

        Part("Body", owl, MeshGenerator.Sphere(1f), body, Vector3.Zero, new Vector3(1.2f, 1.35f, 1.05f));
        Part("Belly", owl, MeshGenerator.Sphere(1f), belly, new Vector3(0f, -0.25f, -0.62f), new Vector3(0.8f, 0.9f, 0.5f));

        var head = Empty("Head", owl, new Vector3(0f, 1.5f, 0f));
        Part("Skull", head, MeshGenerator.Sphere(1f), body, Vector3.Zero, new Vector3(1.15f, 0.95f, 1f));
        foreach (var (side, x) in new[] { ("L", -0.42f), ("R", 0.42f) })
        {
            // The eye is an unscaled pivot around white and pupil, so the blink can flatten both
            // with one curve on its y scale.
            var eye = Empty("Eye" + side, head, new Vector3(x, 0.08f, -0.78f));
            Part("White", eye, MeshGenerator.Sphere(0.5f), eyeWhite, Vector3.Zero, new Vector3(0.62f, 0.62f, 0.4f));
            Part("Pupil", eye, MeshGenerator.Sphere(0.5f), pupil, new Vector3(0f, -0.02f, -0.16f), new Vector3(0.3f, 0.3f, 0.2f));
            var ear = Part("Ear" + side, head, MeshGenerator.Cone(0.22f, 0.5f), body, new Vector3(x * 1.35f, 0.85f, 0f), Vector3.One);
            ear.localRotation = Mathx.Euler(0f, 0f, x < 0 ? 22f : -22f);
        }
        var bill = Part("Beak", head, MeshGenerator.Cone(0.16f, 0.36f), beak, new Vector3(0f, -0.22f, -0.92f), Vector3.One);
        bill.localRotation = Mathx.Euler(0f, 0f, 180f);

        foreach (var (side, x) in new[] { ("L", -1.05f), ("R", 1.05f) })
        {
            // The pivot sits at the shoulder and the feathers hang 0.55 below it, so turning the
            // pivot swings the wing instead of spinning it in place.
            var pivot = Empty("Wing" + side, owl, new Vector3(x, 0.45f, 0f));
            Part("Feathers", pivot, MeshGenerator.Sphere(1f), wing, new Vector3(x * 0.15f, -0.55f, 0f), new Vector3(0.32f, 0.8f, 0.65f));
            // The foot shares the loop only for its side: its parent is owl, so it stays still
            // while the wing flaps.
            Part("Foot" + side, owl, MeshGenerator.Sphere(0.5f), beak, new Vector3(x * 0.42f, -1.35f, -0.35f), new Vector3(0.45f, 0.2f, 0.5f));
        }
        return new Parts(root, owl);
    }

    /// <summary>The logo clip: it calls PlayIntroSound as it starts.</summary>
    public static AnimationClip LogoClip(float length)
    {
        // Each curve ends at the rest value that Build gives, so the clip finishes in the built
        // pose. The wings take opposite angles, which makes them flap as mirror images.
        var clip = new ClipBuilder("owl_full", length, loop: false)
            .Move("owl", 'y', (0f, 6f), (0.22f, -0.15f), (0.3f, 0.2f), (0.38f, 0f), (1f, 0f))
            .Pose("owl/WingL", 'z', (0f, 0f), (0.45f, 0f), (0.5f, -55f), (0.56f, 0f), (0.62f, -55f), (0.68f, 0f), (1f, 0f))
            .Pose("owl/WingR", 'z', (0f, 0f), (0.45f, 0f), (0.5f, 55f), (0.56f, 0f), (0.62f, 55f), (0.68f, 0f), (1f, 0f))
            .Pose("owl/Head", 'z', (0f, 0f), (0.72f, 0f), (0.78f, 12f), (0.86f, -8f), (0.93f, 0f), (1f, 0f))
            .Event(0.02f, nameof(IntroSoundController.PlayIntroSound))
            .clipValue;
        // The squash begins at 0.22, when the drop reaches its lowest point of -0.15: at 0.26 the
        // height falls to 0.78 while the width grows to 1.15, then both overshoot the other way
        // before settling at 1.
        Scale(clip, "owl", 'y', (0f, 1f), (0.22f, 1f), (0.26f, 0.78f), (0.33f, 1.08f), (0.4f, 1f), (1f, 1f));
        Scale(clip, "owl", 'x', (0f, 1f), (0.22f, 1f), (0.26f, 1.15f), (0.33f, 0.95f), (0.4f, 1f), (1f, 1f));
        foreach (var eye in new[] { "owl/Head/EyeL", "owl/Head/EyeR" })
            Scale(clip, eye, 'y', (0f, 1f), (0.8f, 1f), (0.83f, 0.1f), (0.86f, 1f), (1f, 1f));
        return clip;
    }

    public static AnimationClip IdleClip() =>
        new ClipBuilder("owl_idle", 2f, loop: true)
            .Bob("owl", 'y', 0.08f)
            .Swing("owl/Head", 'z', 3f, 0f, 0.25f);

    /// <summary>
    /// Turns fractional key times into clip time and writes one curve per axis: with a length of 4,
    /// a key at 0.26 lands at 1.04.
    /// </summary>
    static void Scale(AnimationClip clip, string path, char axis, params (float at, float value)[] keys)
    {
        float length = clip.length;
        var frames = keys.Select(k => new Keyframe(k.at * length, k.value)).ToArray();
        clip.SetCurve(path, typeof(Transform), "localScale." + axis, new AnimationCurve(frames));
    }

    static Transform Empty(string name, Transform parent, Vector3 position)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        o.transform.localPosition = position;
        return o.transform;
    }

    static Transform Part(string name, Transform parent, Mesh mesh, Color color, Vector3 position, Vector3 scale)
    {
        var t = Empty(name, parent, position);
        t.localScale = scale;
        // The colour goes into the mesh through Tint, while the material stays white.
        t.sceneObject.AddComponent<MeshFilter>().sharedMesh = MeshGenerator.Tint(mesh, color, 0.03f);
        var renderer = t.sceneObject.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Shader.Lit) { color = Color.white };
        return t;
    }
}
