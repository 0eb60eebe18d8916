/*
 * Builds the choppable trees and the minable rock in code and registers their builders under
 * content paths. Register hands ContentRegistry the builders, and Tree and Rock assemble a root
 * with a collider, child models, particle bursts and animators, then attach the game component and
 * fill its fields with the children it switches between. Shake supplies the hit wobble for both
 * kinds, while Single wraps the tree's falling clip. Clips find the objects they move by child
 * name, so a renamed child must be renamed in its clip path too.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The trees and rocks of the town ("MapObjects/"): usable objects on "Interactable", each standing
/// on one grid cell. A tree has its standing model, a model that shakes while it is cut, and a stump
/// with the trunk that falls; a rock has its damage stages, dust and sparks.
/// </summary>
public static class NatureTemplates
{
    public const string TREE = "MapObjects/Tree";
    public const string PINE_TREE = "MapObjects/PineTree";
    public const string PALM_TREE = "MapObjects/PalmTree";
    public const string ROCK = "MapObjects/Rock";
    public const float TREE_RADIUS = 1.6f;
    public const float ROCK_RADIUS = 1.6f;
    /// <summary>
    /// Serves as trigger, state and clip name in Shake, so code that sets the trigger must use this
    /// exact string.
    /// </summary>
    public const string HIT_TRIGGER = "Hit";
    public const string INTERRUPT_TRIGGER = "Interrupt";

    /// <summary>
    /// Passes builders, not finished objects, so no model is made here. The three trees share one
    /// builder and differ only in name and look.
    /// </summary>
    public static void Register()
    {
        ContentRegistry.AddTemplate(TREE, () => Tree("Tree", Props.TreeLook.Round));
        ContentRegistry.AddTemplate(PINE_TREE, () => Tree("PineTree", Props.TreeLook.Pine));
        ContentRegistry.AddTemplate(PALM_TREE, () => Tree("PalmTree", Props.TreeLook.Palm));
        ContentRegistry.AddTemplate(ROCK, Rock);
    }

    /// <summary>
    /// Builds three bodies under one root: "Static" starts active, "Dynamic" and "Cut" start
    /// inactive. The collider, leaves and loot marker hang on the root, so they stay whichever body
    /// is showing.
    /// </summary>
    static SceneObject Tree(string name, Props.TreeLook look)
    {
        var root = new SceneObject(name) { layer = LayerMask.NameToLayer("Interactable") };
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = 0.45f;
        capsule.height = 2.6f;
        // Half of the 2.6 height, so the capsule runs from the ground at 0 up to 2.6.
        capsule.center = new Vector3(0, 1.3f, 0);

        Props.TreeModel(look).Build("Static", root.transform);

        var dynamic = new SceneObject("Dynamic");
        dynamic.transform.SetParent(root.transform, false);
        // The clip turns this pivot at ground level, so the model sways about its foot. The path
        // "Pivot" is relative to the Animator's own object, "Dynamic".
        var pivot = new SceneObject("Pivot");
        pivot.transform.SetParent(dynamic.transform, false);
        Props.TreeModel(look).Build("Model", pivot.transform);
        var animator = dynamic.AddComponent<Animator>();
        animator.runtimeAnimatorController = Shake("TreeCut", "Pivot", 'z', 6f);
        dynamic.SetActive(false);

        var cut = new SceneObject("Cut");
        cut.transform.SetParent(root.transform, false);
        new ModelBuilder()
            .Add(MeshGenerator.Cylinder(0.26f, 0.3f, 10), Palette.trunk, new Vector3(0, 0.15f, 0))
            .Add(MeshGenerator.Cylinder(0.2f, 0.02f, 10), Palette.Lighter(Palette.trunk, 0.4f), new Vector3(0, 0.31f, 0), variation: 0f)
            .Build("Stump", cut.transform);
        // The hinge sits at the top of the 0.3 high stump. The model below it is lowered by the
        // same 0.3, so before the fall the tree stands exactly where the static one stood, yet it
        // tips about the cut. Change both offsets together.
        var falling = new SceneObject("Falling");
        falling.transform.SetParent(cut.transform, false);
        falling.transform.localPosition = new Vector3(0, 0.3f, 0);
        var fallen = Props.TreeModel(look).Build("Model", falling.transform);
        fallen.transform.localPosition = new Vector3(0, -0.3f, 0);
        // Key times are fractions of the 1.2 seconds. The trunk reaches 92 degrees at 0.55 (0.66
        // s), bounces back to 84 and settles at 90; from 0.85 (1.02 s) it sinks to -1.5. The
        // height keys start at 0.3 because they replace the hinge's own local height.
        var fall = new ClipBuilder("Fall", 1.2f, false).Pose("Falling", 'x', (0, 0), (0.55f, 92), (0.7f, 84), (0.85f, 90), (1, 90))
            .Move("Falling", 'y', (0, 0.3f), (0.85f, 0.3f), (1, -1.5f));
        // The fall is the controller's only state, so it needs no trigger: activating "Cut" is
        // what starts it.
        cut.AddComponent<Animator>().runtimeAnimatorController = Single("TreeFall", fall);
        cut.SetActive(false);

        // On the ground about 1.7 units from the trunk, clear of the 0.45 collider radius.
        var drop = Marker("LootDrop", root.transform, new Vector3(1.3f, 0, -1.1f));
        var leaves = Effects.Burst("Leaves", root.transform, [Palette.leavesLight, Palette.leaves], 14, 2.5f, 1.1f, 0.6f, 1.4f, at: new Vector3(0, 2.2f, 0));

        var usable = Wiring.Usable(root, TREE_RADIUS);
        var tree = root.AddComponent<Tree>();
        usable.Action.AddListener(tree.CutTree);
        usable.InterruptAction.AddListener(tree.Interrupt);
        // Depends on the name given to Build above; if they differ, Find yields null and this line
        // throws.
        tree.m_staticObject = root.transform.Find("Static")!.sceneObject;
        tree.m_dynamicObject = dynamic;
        tree.m_cutObject = cut;
        tree.m_leafParticle = leaves.GetComponent<ParticleSystem>();
        tree.m_LootDropPlaceholder = drop;
        return root;
    }

    static SceneObject Rock()
    {
        var root = new SceneObject("Rock") { layer = LayerMask.NameToLayer("Interactable") };
        // Sized for the random scale of 0.4 to 0.6 a rock takes when it starts.
        root.transform.localScale = new Vector3(0.5f);
        // Collider and model sizes are in unscaled units: at the root scale of 0.5, the radius 1.1
        // becomes 0.55 in the world.
        var sphere = root.AddComponent<SphereCollider>();
        sphere.radius = 1.1f;
        sphere.center = new Vector3(0, 0.7f, 0);

        var states = new SceneObject("States");
        states.transform.SetParent(root.transform, false);
        var grey = Palette.rock;
        var light = Palette.Lighter(Palette.rock, 0.25f);
        // Six damage stages, boulder to rubble: each smaller and more broken than the last.
        var stages = new (string name, (Vector3 at, float r, Vector3 scale, bool lit)[] parts)[]
        {
            ("Whole", [(new(0, 0.7f, 0), 1f, new(1.2f, 0.85f, 1f), false), (new(0.75f, 0.45f, -0.35f), 0.7f, new(1f, 0.8f, 1f), true), (new(-0.8f, 0.3f, 0.4f), 0.5f, Vector3.One, false)]),
            ("Chipped", [(new(0, 0.65f, 0), 0.95f, new(1.2f, 0.82f, 1f), false), (new(0.75f, 0.42f, -0.35f), 0.62f, new(1f, 0.8f, 1f), true), (new(-0.8f, 0.28f, 0.4f), 0.45f, Vector3.One, false)]),
            ("Cracked", [(new(-0.25f, 0.6f, 0.05f), 0.85f, new(1.05f, 0.85f, 1f), false), (new(0.65f, 0.4f, -0.2f), 0.6f, Vector3.One, true), (new(0.1f, 0.22f, 0.75f), 0.32f, Vector3.One, false)]),
            ("Split", [(new(-0.45f, 0.5f, 0.05f), 0.7f, new(0.9f, 0.9f, 1f), false), (new(0.55f, 0.45f, -0.1f), 0.65f, new(0.9f, 0.85f, 1f), true), (new(0.05f, 0.2f, 0.7f), 0.3f, Vector3.One, false)]),
            ("Broken", [(new(-0.4f, 0.35f, 0.1f), 0.55f, Vector3.One, false), (new(0.45f, 0.3f, -0.25f), 0.45f, Vector3.One, true), (new(0.15f, 0.2f, 0.55f), 0.32f, Vector3.One, false), (new(-0.2f, 0.15f, -0.6f), 0.25f, Vector3.One, true)]),
            ("Rubble", [(new(-0.4f, 0.2f, 0.1f), 0.38f, Vector3.One, true), (new(0.35f, 0.18f, -0.25f), 0.32f, Vector3.One, true), (new(0.2f, 0.15f, 0.45f), 0.25f, Vector3.One, true)]),
        };
        // Adds the stages under "States" in damage order and leaves only the first active. The
        // Rock component is given just the parent transform, so keep this order and keep other
        // children out of it.
        for (int i = 0; i < stages.Length; i++)
        {
            var stage = new ModelBuilder();
            foreach (var (at, r, scale, lit) in stages[i].parts)
                stage.Add(MeshGenerator.Sphere(r, 12, 8), lit ? light : grey, at, scale, variation: 0.06f);
            // Only the whole boulder carries this small lilac lump; it is gone from the first
            // damaged stage on.
            if (i == 0) stage.Add(MeshGenerator.Sphere(0.16f, 6, 4), Palette.lilac, new Vector3(0.35f, 1.35f, -0.5f), variation: 0f);
            var built = stage.Build(stages[i].name, states.transform);
            if (i > 0) built.SetActive(false);
        }
        // The empty path targets "States" itself, so the wobble moves whichever stage is showing,
        // while the collider on the root stays still.
        states.AddComponent<Animator>().runtimeAnimatorController = Shake("RockHit", "", 'z', 4f);

        var dust = Effects.Burst("Dust", root.transform, [Palette.Lighter(Palette.rock, 0.4f), Palette.sand], 16, 2f, 1.4f, 0.3f, 1f, at: new Vector3(0, 0.6f, 0));
        var sparks = Effects.Burst("Sparks", root.transform, [Palette.coin, Palette.white], 10, 3.5f, 0.7f, 1.5f, 0.5f, at: new Vector3(0, 0.8f, 0));

        var usable = Wiring.Usable(root, ROCK_RADIUS);
        var rock = root.AddComponent<Rock>();
        usable.Action.AddListener(rock.MineRock);
        rock.rockStatesPlaceholder = states.transform;
        rock.m_particleSystem = dust.GetComponent<ParticleSystem>();
        rock.m_sparksParticle = sparks.GetComponent<ParticleSystem>();
        return root;
    }

    /// <summary>An object at rest that wobbles once on "Hit" and settles on "Interrupt".</summary>
    static AnimatorController Shake(string name, string path, char axis, float degrees)
    {
        var c = new AnimatorController(name);
        c.AddParameter(HIT_TRIGGER, AnimatorControllerParameterType.Trigger);
        c.AddParameter(INTERRUPT_TRIGGER, AnimatorControllerParameterType.Trigger);
        var sm = c.layers[0].stateMachine;
        var rest = sm.AddState("Idle", new ClipBuilder("Idle", 0.1f, false).Pose(path, axis, (0, 0), (1, 0)));
        // A swing that dies away: for 6 degrees the keys are 0, 6, -3.6, 1.5 and 0. It ends at the
        // angle Idle holds, so the return to rest does not jump.
        var hit = sm.AddState(HIT_TRIGGER, new ClipBuilder(HIT_TRIGGER, 0.35f, false).Pose(path, axis, (0, 0), (0.25f, degrees), (0.55f, -degrees * 0.6f), (0.8f, degrees * 0.25f), (1, 0)));
        sm.defaultState = rest;
        UIAnimations.OnTrigger(c, hit, HIT_TRIGGER);
        UIAnimations.OnTrigger(c, rest, INTERRUPT_TRIGGER);
        // Leads back to rest without a trigger once the hit has played; Interrupt is the way to
        // get there early.
        UIAnimations.After(hit, rest);
        return c;
    }

    /// <summary>
    /// Makes a controller without parameters whose one state, named after the clip, is also the
    /// default.
    /// </summary>
    static AnimatorController Single(string name, AnimationClip clip)
    {
        var c = new AnimatorController(name);
        c.layers[0].stateMachine.defaultState = c.layers[0].stateMachine.AddState(clip.name, clip);
        return c;
    }

    static Transform Marker(string name, Transform parent, Vector3 at) => SceneParts.Marker(name, parent, at);
}
