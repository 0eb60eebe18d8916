/*
 * Builds the runner's boss fight in code: the robot, its lane warnings, laser, rocket pickups and
 * missile, and its heart bar. Build is the entry point. It makes the robot first, because the
 * laser, hit point and explosions hang from anchors that Robot returns, then stores the other
 * pieces in fields of BossRunner, which drives them during the run. Animation clips find bones and
 * child objects by name path, so names given while building must match the paths used in the
 * controllers. Objects placed under the templates transform (missile, blast, heart burst) stay
 * dormant there, since RunnerContent switches that parent off before calling Build.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The runner's boss: a big friendly robot (light teal, gold antenna, rounded limbs, a screen face
/// with four expressions), its warning lines on the two outer lanes and the safe middle one, the pink
/// laser with its sparks, the explosions of its defeat, the rocket pickups, the player's missile with
/// its trail, and the heart bar.
/// </summary>
public static class RunnerBossContent
{
    public const string BOSS_NAME = "RobotBoss";
    public const string HEALTH_NAME = "BossHealth";
    public const string HEARTS_NAME = "Hearts";
    /// <summary>
    /// Sets both the number of icons and the bar's width in HealthBar, so a tenth heart would also
    /// widen the bar by one HEART_STEP.
    /// </summary>
    public const int HEART_ICONS = 9;
    public const int ROCKETS = 4;
    /// <summary>The warning lines' lanes in index order: the laser uses the first two, so the middle lane is never swept.</summary>
    public static readonly int[] warningLanes = { -1, 1, 0 };
    /// <summary>
    /// Applied to the Model bone alone, so sizes and positions below it are in unscaled robot
    /// units: the hips at 1.05 end up 1.785 above the feet. The root keeps scale 1.
    /// </summary>
    public const float MODEL_SCALE = 1.7f;
    public const string RUN_STATE = "Run", GET_DAMAGE_STATE = "GetDamage", RECOVER_STATE = "Recover", DIE_STATE = "Die", TAUNT_STATE = "Taunt";
    /// <summary>
    /// Clip events call this method by name on the animated object, which is why Build puts
    /// RobotFaceBehaviour on the same root as the Animator.
    /// </summary>
    public const string SET_FACE = nameof(RobotFaceBehaviour.SetFaceOffset);

    /// <summary>
    /// Paths from the Animator's root to the bones, as the clips need them. They must match the
    /// names passed to Bone in Robot. They name bones and not parts, because Bend destroys the
    /// parts it bakes while the bones remain.
    /// </summary>
    const string Model = "Model", Hips = Model + "/Hips", Head = Hips + "/Head", ArmL = Hips + "/ArmL", ArmR = Hips + "/ArmR",
        LegL = Model + "/LegL", LegR = Model + "/LegR";

    static readonly Color body = RunnerArt.robotBody, trim = RunnerArt.robotTrim;

    /// <summary>
    /// Assembles the whole fight and returns the boss. The templates parent should already be
    /// inactive, or the missile and burst templates would run by themselves. Without a hud no heart
    /// bar is built and m_healthUI is left unset.
    /// </summary>
    public static BossRunner Build(Transform templates, Transform? hud)
    {
        var root = new SceneObject(BOSS_NAME);
        // The root starts at BOSS_Y_POS above the road; Robot lowers the model by the same amount,
        // so the feet still stand at height 0.
        root.transform.position = new Vector3(0, BossRunner.BOSS_Y_POS, BossRunner.BOSS_SPAWN_Z);
        var boss = root.AddComponent<BossRunner>();
        var face = root.AddComponent<RobotFaceBehaviour>();
        var (head, laserAt, hitAt, explosionsAt) = Robot(root.transform);
        // The texture scale shows one face's width of the sheet at a time. The clips' SET_FACE
        // events choose which face by shifting the offset, so this material belongs to the boss
        // and is not the shared curved one.
        var faceMaterial = new Material(Shader.CurvedWorld)
        {
            name = "RobotFace",
            mainTexture = RunnerArt.FaceSheet(),
            color = Color.white,
            mainTextureScale = new Vector2(1f / RunnerArt.FACES, 1),
        };
        // The head keeps its two materials (shell and face), so the baking below leaves it apart.
        head.sharedMaterials = new[] { RunnerArt.Curved, faceMaterial };
        // Must come after the two materials are set, since Bend would otherwise replace the head's
        // material and could bake the head into a neighbouring mesh. It also destroys the separate
        // parts under each bone, so keep no references to them past this point.
        RunnerContent.Bend(root);
        face.m_faceRenderer = head;
        face.m_material = faceMaterial;
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller();

        boss.m_laserLine = Laser(laserAt);
        boss.m_hitCont = hitAt;
        boss.m_explosionsParticleCont = Explosions(explosionsAt);
        boss.m_dangerLines = WarningLines();
        boss.m_laserPointerParticle = LaserPointer();
        // Made before the pickups because each of them stores a reference to this one missile
        // template.
        var missile = Missile(templates);
        boss.m_rocketPoolCont = Rockets(missile);
        if (hud != null) boss.m_healthUI = HealthBar(hud, templates);
        return boss;
    }

    // ---- the robot ----

    static SceneObject Part(string name, Mesh mesh, Color colour, Vector3 at, Transform parent, Vector3? scale = null, Quaternion? rotation = null, float variation = 0.02f)
        => Props.Part(name, mesh, colour, at, parent, scale, rotation, variation);

    /// <summary>
    /// An empty joint with no renderer. Bend relies on that: it climbs from a part to the nearest
    /// parent without a MeshRenderer and bakes the part there, so each bone that holds parts gets
    /// its own mesh and can still turn freely.
    /// </summary>
    static Transform Bone(Transform parent, string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        o.transform.localPosition = at;
        return o.transform;
    }

    /// <summary>The robot facing +z (toward the player it chases), feet on the road; answers its head renderer and its anchor points.</summary>
    static (MeshRenderer head, Transform laser, Transform hit, Transform explosions) Robot(Transform root)
    {
        // Cancels the root's height so that the model's origin lies on the road.
        var model = Bone(root, "Model", new Vector3(0, -BossRunner.BOSS_Y_POS, 0));
        model.localScale = new Vector3(MODEL_SCALE);
        // The hips' rest height of 1.05 is repeated in the clips, as the Bob offsets and the start
        // of Die's Move. Change them together or the body will jump when a clip starts.
        var hips = Bone(model, "Hips", new Vector3(0, 1.05f, 0));
        Part("Torso", MeshGenerator.RoundedBox(new Vector3(1.6f, 1.35f, 1.05f), 0.42f, 4), body, new Vector3(0, 0.72f, 0), hips);
        Part("Belt", MeshGenerator.RoundedBox(new Vector3(1.5f, 0.22f, 1.0f), 0.1f, 2), trim, new Vector3(0, 0.12f, 0), hips);
        Part("Panel", MeshGenerator.RoundedBox(new Vector3(0.7f, 0.45f, 0.1f), 0.12f, 2), Palette.coin, new Vector3(0, 0.72f, 0.53f), hips);
        Part("Heart", MeshGenerator.Sphere(0.1f, 10, 8), Palette.pink, new Vector3(0, 0.74f, 0.59f), hips, variation: 0f);
        foreach (float x in new[] { -0.2f, 0.2f })
            Part("Button", MeshGenerator.Sphere(0.06f, 8, 6), Palette.roofRed, new Vector3(x, 0.58f, 0.58f), hips, variation: 0f);

        var head = Bone(hips, "Head", new Vector3(0, 1.78f, 0));
        var shell = MeshGenerator.RoundedBox(new Vector3(1.36f, 1.02f, 1.0f), 0.34f, 4);
        // The shell is not made through Part, so it gets its colour here, before it is combined
        // with the screen.
        MeshGenerator.Tint(shell, body, 0.015f);
        var screen = MeshGenerator.Plane(1.0f, 0.66f, 1);
        var faceMesh = new Mesh("RobotHead");
        // The final false keeps shell and screen as two submeshes, in the same order as the two
        // materials set in Build. The screen is first turned, then moved to z 0.505, just in front
        // of the shell's face at 0.5, so the two surfaces do not flicker through each other.
        faceMesh.CombineMeshes(new[]
        {
            new CombineInstance(shell, 0, Matrix4x4.Identity),
            new CombineInstance(screen, 0, ScreenFacingForward * Matrix4x4.CreateTranslation(0, 0, 0.505f)),
        }, false);
        var headObject = new SceneObject("Face");
        headObject.transform.SetParent(head, false);
        headObject.AddComponent<MeshFilter>().sharedMesh = faceMesh;
        var headRenderer = headObject.AddComponent<MeshRenderer>();
        Part("Antenna", MeshGenerator.Cylinder(0.05f, 0.45f, 10), Palette.coin, new Vector3(0, 0.68f, 0), head);
        Part("Bulb", MeshGenerator.Sphere(0.13f, 14, 10), Palette.coin, new Vector3(0, 0.95f, 0), head, variation: 0f);
        foreach (float x in new[] { -1f, 1f })
            Part("Ear", MeshGenerator.Cylinder(0.16f, 0.14f, 16), Palette.coin, new Vector3(0.7f * x, 0, 0), head, rotation: Mathx.Euler(0, 0, 90));

        // Each arm's bone sits at the shoulder and its parts hang below it, so turning the bone
        // swings the whole arm from the shoulder. The arms belong to the hips and follow their
        // lean and bob.
        foreach (var (name, x) in new[] { ("ArmL", -1f), ("ArmR", 1f) })
        {
            var arm = Bone(hips, name, new Vector3(0.95f * x, 1.18f, 0));
            Part("Shoulder", MeshGenerator.Sphere(0.27f, 14, 10), trim, Vector3.Zero, arm);
            Part("Arm", MeshGenerator.Capsule(0.19f, 0.95f, 12, 4), body, new Vector3(0, -0.42f, 0), arm);
            Part("Hand", MeshGenerator.Sphere(0.27f, 14, 10), trim, new Vector3(0, -0.92f, 0.04f), arm);
        }
        // The legs hang from the model and not from the hips, so the body can bob, flinch and fall
        // without dragging the feet along. The foot's underside is at 1.05 - 0.9 - 0.14 = 0.01,
        // just clear of the road.
        foreach (var (name, x) in new[] { ("LegL", -1f), ("LegR", 1f) })
        {
            var leg = Bone(model, name, new Vector3(0.42f * x, 1.05f, 0));
            Part("Leg", MeshGenerator.Capsule(0.22f, 0.85f, 12, 4), body, new Vector3(0, -0.42f, 0), leg);
            Part("Foot", MeshGenerator.RoundedBox(new Vector3(0.52f, 0.28f, 0.7f), 0.13f, 2), trim, new Vector3(0, -0.9f, 0.08f), leg);
        }

        // At z 0.55 the beam starts in front of the screen at 0.505. As a child of the head it
        // also follows the head's swing.
        var laser = Bone(head, "LaserEye", new Vector3(0, 0.05f, 0.55f));
        var hit = Bone(hips, "HitPoint", new Vector3(0, 0.75f, 0.6f));
        // The hips themselves serve as the explosions' anchor, so the blasts move with the body as
        // it falls.
        return (headRenderer, laser, hit, hips);
    }

    /// <summary>
    /// Stands the flat screen up on the head's front (+z), its picture upright and read the right way
    /// round by someone in front: the plane's up turns to +z, its u to −x, its v to +y.
    /// </summary>
    static readonly Matrix4x4 ScreenFacingForward = new(
        -1, 0, 0, 0,
        0, 0, 1, 0,
        0, 1, 0, 0,
        0, 0, 0, 1);

    /// <summary>
    /// The robot's state machine. Run is the base; triggers lead to GetDamage or Die from any
    /// state, and a walk speed below 0.05 leads from Run to Taunt. GetDamage and Taunt both return
    /// through Recover, because Run has no face event of its own and would keep the hurt or
    /// grinning face.
    /// </summary>
    static AnimatorController Controller()
    {
        var c = new AnimatorController("RobotBoss");
        // The default lies above the 0.05 threshold, so the robot starts out running and does not
        // slip into Taunt before a speed has been set.
        c.AddParameter(BossRunner.WALK_SPEED, AnimatorControllerParameterType.Float).defaultFloat = 1.8f;
        c.AddParameter(BossRunner.GET_DAMAGE_TRIGGER, AnimatorControllerParameterType.Trigger);
        c.AddParameter(BossRunner.DIE_TRIGGER, AnimatorControllerParameterType.Trigger);
        var sm = c.layers[0].stateMachine;

        // A phase of 0.5 is half a cycle, so the legs alternate and each arm swings with the
        // opposite leg. The hips bob twice per cycle, once for each step.
        var run = sm.AddState(RUN_STATE, new ClipBuilder(RUN_STATE, 0.7f, true)
            .Swing(LegL, 'x', 32f).Swing(LegR, 'x', 32f, phase: 0.5f)
            .Swing(ArmL, 'x', 28f, phase: 0.5f).Swing(ArmR, 'x', 28f)
            .Swing(Head, 'z', 3f).Swing(Hips, 'x', 2f, offset: 6f, cycles: 2)
            .Bob(Hips, 'y', 0.07f, offset: 1.05f, cycles: 2));
        // The walk speed multiplies the clip's speed: at 1.8 the 0.7 s stride takes about 0.39 s,
        // and at 0 it stands still.
        run.speedParameter = BossRunner.WALK_SPEED;

        // Pose keys are (fraction of the clip, angle), so the strongest recoil at 0.3 comes 0.18 s
        // in. The hips begin at 6, the lean Run swings around, and end at 0, where Recover picks
        // them up.
        var hurt = sm.AddState(GET_DAMAGE_STATE, new ClipBuilder(GET_DAMAGE_STATE, 0.6f, false)
            .Pose(Hips, 'x', (0, 6), (0.3f, -22), (1, 0)).Pose(Head, 'x', (0, 0), (0.3f, -14), (1, 0))
            .Pose(ArmL, 'z', (0, 0), (0.3f, -65), (1, 0)).Pose(ArmR, 'z', (0, 0), (0.3f, 65), (1, 0))
            .Event(0.02f, SET_FACE, RunnerArt.FACE_HURT));
        // Bridges back to Run: it brings the hips from 0 to the running lean of 6 and holds the
        // arms' z turn at 0, which clears the angles left by Taunt's wave.
        var recover = sm.AddState(RECOVER_STATE, new ClipBuilder(RECOVER_STATE, 0.25f, false)
            .Pose(ArmL, 'z', (0, 0), (1, 0)).Pose(ArmR, 'z', (0, 0), (1, 0)).Pose(Hips, 'x', (0, 0), (1, 6))
            .Event(0.05f, SET_FACE, RunnerArt.FACE_DETERMINED));
        // No transition starts from Die, so the robot stays in the last pose, hips sunk from 1.05
        // to 0.6 and tipped to -70.
        var die = sm.AddState(DIE_STATE, new ClipBuilder(DIE_STATE, 1.2f, false)
            .Pose(Hips, 'x', (0, 0), (0.4f, -25), (1, -70)).Move(Hips, 'y', (0, 1.05f), (1, 0.6f))
            .Pose(ArmL, 'z', (0, 0), (0.4f, -120), (1, -100)).Pose(ArmR, 'z', (0, 0), (0.4f, 120), (1, 100))
            .Pose(Head, 'z', (0, 0), (1, 18))
            .Event(0.02f, SET_FACE, RunnerArt.FACE_DIZZY));
        // The right arm waves around 140 degrees, 22 to either side, twice in each one-second
        // loop.
        var taunt = sm.AddState(TAUNT_STATE, new ClipBuilder(TAUNT_STATE, 1f, true)
            .Swing(ArmR, 'z', 22f, offset: 140f, cycles: 2).Pose(ArmL, 'z', (0, -20), (1, -20))
            .Bob(Hips, 'y', 0.05f, offset: 1.05f, cycles: 2).Swing(Head, 'z', 6f)
            .Event(0.02f, SET_FACE, RunnerArt.FACE_GRIN));
        sm.defaultState = run;

        Any(sm, hurt, BossRunner.GET_DAMAGE_TRIGGER);
        Any(sm, die, BossRunner.DIE_TRIGGER);
        // The flinch holds until the chase starts again, then the face turns determined again.
        var back = hurt.AddTransition(recover, true);
        // Both conditions must hold: the flinch has played to its end and the speed is above 0.05.
        // While the boss stands still it stays in the flinch's last pose with the hurt face.
        back.exitTime = 1;
        back.duration = 0;
        back.AddCondition(AnimatorConditionMode.Greater, 0.05f, BossRunner.WALK_SPEED);
        var onward = recover.AddTransition(run, true);
        onward.exitTime = 1;
        onward.duration = 0.1f;
        // Stopped after getting the player: a cheeky wave until the run goes on.
        run.AddTransition(taunt).AddCondition(AnimatorConditionMode.Less, 0.05f, BossRunner.WALK_SPEED);
        taunt.AddTransition(recover).AddCondition(AnimatorConditionMode.Greater, 0.05f, BossRunner.WALK_SPEED);
        return c;
    }

    static void Any(AnimatorStateMachine sm, AnimatorState to, string trigger) => UIAnimations.OnTrigger(sm, to, trigger, 0.05f);

    // ---- the laser and its warning ----

    static LineRenderer Laser(Transform eye)
    {
        var o = new SceneObject("Laser");
        o.transform.SetParent(eye, false);
        var line = o.AddComponent<LineRenderer>();
        line.positionCount = 2;
        line.startWidth = 0.34f;
        line.endWidth = 0.24f;
        line.startColor = RunnerArt.laser;
        line.endColor = Palette.Lighter(RunnerArt.laser, 0.4f);
        line.sharedMaterial = new Material(Shader.CurvedWorld) { name = "RobotLaser", color = Color.white };
        return line;
    }

    /// <summary>A striped red strip down each lane over the laser's reach, popping in and off.</summary>
    static Animator[] WarningLines()
    {
        var root = new SceneObject("WarningLines") { layer = LayerMask.NameToLayer(Obstacle.SCENERY_LAYER) };
        // The strips cover the laser's whole sweep, so changing either LASER_Z constant moves and
        // resizes the warnings as well.
        float length = BossRunner.LASER_Z_FINISH - BossRunner.LASER_Z_START;
        var material = RunnerArt.CurvedSeeThrough("RobotWarning", RunnerArt.WarningStripes());
        // Repeats the stripes once every 1.2 units to keep their size whatever the length: a reach
        // of 24 would give 20 repeats.
        material.mainTextureScale = new Vector2(1, length / 1.2f);
        var controller = WarningController();
        // The array keeps the order of warningLanes, so index 0 is lane -1, index 1 lane 1 and
        // index 2 the middle. The boss picks lines by these indices.
        var lines = new Animator[warningLanes.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            var line = new SceneObject("WarningLine " + warningLanes[i]) { layer = root.layer };
            line.transform.SetParent(root.transform, false);
            // The plane is centred on its origin, hence the half length added to the start. The
            // small height of 0.035 keeps it from flickering against the road.
            line.transform.position = new Vector3(warningLanes[i] * RunnerPlayerController.LANE_WIDTH, 0.035f, BossRunner.LASER_Z_START + length / 2);
            // The clips scale this child, found by the name "Strip", while the parent with the
            // Animator holds the lane position.
            var strip = new SceneObject("Strip") { layer = root.layer };
            strip.transform.SetParent(line.transform, false);
            strip.AddComponent<MeshFilter>().sharedMesh = MeshGenerator.Plane(1.0f, length, 1);
            var renderer = strip.AddComponent<MeshRenderer>();
            // The see-through material is set directly and the lines are not passed to Bend, which
            // would swap it for the plain curved one and lose the stripes.
            renderer.sharedMaterial = material;
            renderer.shadowCastingMode = ShadowCastingMode.Off;
            renderer.receiveShadows = false;
            var animator = line.AddComponent<Animator>();
            animator.runtimeAnimatorController = controller;
            lines[i] = animator;
        }
        return lines;
    }

    /// <summary>
    /// Plays In, then loops Pulse until the pop-off trigger, after which Off leaves the strip at
    /// zero width. In is the default state, so a line pops in as soon as its Animator starts, even
    /// without a trigger.
    /// </summary>
    static AnimatorController WarningController()
    {
        var c = new AnimatorController("WarningLine");
        c.AddParameter(BossRunner.POP_IN_TRIGGER, AnimatorControllerParameterType.Trigger);
        c.AddParameter(BossRunner.POP_OFF_TRIGGER, AnimatorControllerParameterType.Trigger);
        var sm = c.layers[0].stateMachine;
        // The width overshoots before it settles: 0 at the start, 1.15 at 0.21 s, then 1 at 0.3 s,
        // which is also where Pulse begins.
        var inClip = Widen("In", 0.3f, (0, 0), (0.7f, 1.15f), (1, 1));
        var pulse = sm.AddState("Pulse", Widen("Pulse", 0.5f, (0, 1), (0.5f, 0.85f), (1, 1), loop: true));
        var pop = sm.AddState("In", inClip);
        var off = sm.AddState("Off", Widen("Off", 0.2f, (0, 1), (1, 0)));
        sm.defaultState = pop;
        // Lets a second pop-in trigger restart In from zero width while it is still playing.
        UIAnimations.OnTrigger(c, pop, BossRunner.POP_IN_TRIGGER).canTransitionToSelf = true;
        UIAnimations.OnTrigger(c, off, BossRunner.POP_OFF_TRIGGER);
        UIAnimations.After(pop, pulse);
        return c;
    }

    /// <summary>The strip's width through (fraction, scale) keys.</summary>
    static AnimationClip Widen(string name, float length, (float at, float scale) a, (float at, float scale) b, (float at, float scale)? c = null, bool loop = false)
    {
        // Keys arrive as fractions and are turned into seconds here, so 0.7 of a 0.3 s clip
        // becomes 0.21 s. Leaving out the third key, as Off does, gives a plain move between two
        // widths.
        var clip = new AnimationClip(name) { wrapMode = loop ? WrapMode.Loop : WrapMode.Clamp, length = length };
        var keys = new List<Keyframe> { new(a.at * length, a.scale), new(b.at * length, b.scale) };
        if (c.HasValue) keys.Add(new Keyframe(c.Value.at * length, c.Value.scale));
        clip.SetCurve("Strip", typeof(Transform), "localScale.x", new AnimationCurve(keys.ToArray()));
        // Height and depth are held at 1, so the clips change the strip's width and nothing else.
        clip.SetCurve("Strip", typeof(Transform), "localScale.y", AnimationCurve.Constant(0, length, 1));
        clip.SetCurve("Strip", typeof(Transform), "localScale.z", AnimationCurve.Constant(0, length, 1));
        return clip;
    }

    /// <summary>The laser's point: a carrier the boss moves and plays, with the sparks (which follow the bend) under it.</summary>
    static ParticleSystem LaserPointer()
    {
        var carrier = new SceneObject("LaserPointer");
        carrier.transform.position = new Vector3(0, BossRunner.POINTER_Y, BossRunner.LASER_Z_START);
        // This system emits nothing itself; it is the handle the boss plays, and the visible
        // sparks come from the child. The child carries CurvedEffect, so the carrier can keep its
        // straight, unbent position while the sparks are shown on the bent road.
        var ps = carrier.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.emission.rateOverTime = 0;
        var sparks = Effect(carrier.transform, "Sparks", (RunnerArt.laser, Palette.wall), loop: true);
        // Switched off on both systems, or sparks would spray on the road before the laser is
        // fired.
        sparks.main.playOnAwake = false;
        sparks.main.startLifetime = new MinMaxCurve(0.25f, 0.45f);
        sparks.main.startSpeed = new MinMaxCurve(1.5f, 3f);
        sparks.main.startSize = new MinMaxCurve(0.08f, 0.18f);
        sparks.main.gravityModifier = 0.6f;
        // With lifetimes averaging 0.35 s, 70 sparks a second keeps about 25 alive at once.
        sparks.emission.rateOverTime = 70;
        sparks.shape.shapeType = ParticleSystemShapeType.Sphere;
        sparks.shape.radius = 0.12f;
        return ps;
    }

    /// <summary>A particle effect under <paramref name="parent"/> that stays where the bent world draws its parent.</summary>
    static ParticleSystem Effect(Transform parent, string name, (Color a, Color b) colours, bool loop)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        o.AddComponent<CurvedEffect>();
        var ps = o.AddComponent<ParticleSystem>();
        ps.main.loop = loop;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.Local;
        ps.main.startColor = new MinMaxGradient(colours.a, colours.b);
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0, 1, 1, 0));
        return ps;
    }

    static readonly (Color, Color) blastColours = (Palette.coin, Palette.pink);

    /// <summary>Bursts of coloured puffs all over the robot, shown when it is beaten.</summary>
    static SceneObject Explosions(Transform hips)
    {
        var cont = new SceneObject("Explosions");
        cont.transform.SetParent(hips, false);
        foreach (var at in new[] { new Vector3(-0.6f, 0.9f, 0.6f), new Vector3(0.7f, 1.9f, 0.5f), new Vector3(0.1f, 0.2f, 0.7f), new Vector3(-0.3f, 2.3f, 0.3f) })
        {
            // Each blast needs an anchor of its own, because Effect places its puffs where the
            // bent world draws their parent. The offsets are in hips space and so grow with
            // MODEL_SCALE.
            var anchor = Bone(cont.transform, "Blast", at);
            var ps = Effect(anchor, "Puffs", blastColours, loop: true);
            ps.main.duration = 0.6f;
            ps.main.startLifetime = new MinMaxCurve(0.4f, 0.8f);
            ps.main.startSpeed = new MinMaxCurve(1.5f, 4f);
            ps.main.startSize = new MinMaxCurve(0.35f, 0.8f);
            ps.shape.shapeType = ParticleSystemShapeType.Sphere;
            ps.shape.radius = 0.3f;
            ps.emission.rateOverTime = 0;
            // Throws 14 puffs at the start of each 0.6 s loop. Some live up to 0.8 s, so one burst
            // overlaps the next and the blasts look continuous.
            ps.emission.SetBursts(new[] { new Burst(0f, 14) });
        }
        // Hidden until the defeat. Unlike the sparks, these systems keep their play-on-awake
        // setting, so switching the container on is enough to start them.
        cont.SetActive(false);
        return cont;
    }

    // ---- rockets and the missile ----

    /// <summary>The pool of rocket pickups: little red rockets floating on a gold ring.</summary>
    static Transform Rockets(SceneObject missile)
    {
        var pool = new SceneObject("BossRockets");
        var controller = PickupController();
        for (int i = 0; i < ROCKETS; i++)
        {
            var root = new SceneObject("RocketPickup") { layer = LayerMask.NameToLayer(Obstacle.SCENERY_LAYER) };
            root.transform.SetParent(pool.transform, false);
            root.transform.position = new Vector3(0, BossRunner.ROCKET_Y, BossRunner.ROCKET_SPAWN_Z);
            // A kinematic body without gravity is moved by code and not by forces, yet still takes
            // part in the trigger contacts through which the player collects it.
            var body = root.AddComponent<RigidBody>();
            body.isKinematic = true;
            body.useGravity = false;
            var trigger = root.AddComponent<SphereCollider>();
            trigger.isTrigger = true;
            trigger.radius = 0.6f;
            // The animation moves, turns and scales this child only, so the root's position and
            // its trigger sphere are not disturbed by the bobbing.
            var look = new SceneObject("Look") { layer = root.layer };
            look.transform.SetParent(root.transform, false);
            var ring = Part("Ring", PlayerSkinContent.Torus(0.42f, 0.06f, 24, 8), Palette.coin, new Vector3(0, -0.45f, 0), look.transform, variation: 0f);
            // Part does not receive a layer, so it is set afterwards. The ring is the one part
            // directly under Look, which leaves Bend nothing to merge it with, and it stays an
            // object of its own.
            ring.layer = root.layer;
            var rocket = RocketModel(look.transform, 1f);
            // The model points along +z; this turn stands it nose up on the ring.
            rocket.transform.localRotation = Mathx.Euler(-90, 0, 0);
            RunnerContent.Bend(root);
            root.AddComponent<Animator>().runtimeAnimatorController = controller;
            var pickup = root.AddComponent<RocketPickup>();
            pickup.m_missile = missile;
        }
        return pool.transform;
    }

    /// <summary>A chunky rocket pointing along +z.</summary>
    static SceneObject RocketModel(Transform parent, float size)
    {
        var o = new SceneObject("Rocket");
        o.transform.SetParent(parent, false);
        o.transform.localScale = new Vector3(size);
        // The capsule, cone and cylinder are built along y; this turn lays them along z, the
        // direction of flight.
        var up = Mathx.Euler(90, 0, 0);
        Part("Body", MeshGenerator.Capsule(0.16f, 0.6f, 14, 4), Palette.wall, Vector3.Zero, o.transform, rotation: up);
        Part("Nose", MeshGenerator.Cone(0.16f, 0.24f, 14), Palette.roofRed, new Vector3(0, 0, 0.24f), o.transform, rotation: up);
        Part("Band", MeshGenerator.Cylinder(0.165f, 0.08f, 14), Palette.roofRed, new Vector3(0, 0, -0.05f), o.transform, rotation: up);
        for (int k = 0; k < 3; k++)
        {
            // Spaces three fins evenly around the body, starting at the top. For k = 1 the angle
            // is 120 degrees, which puts the fin at about (0.147, -0.085), and the matching turn
            // of -120 points its tall side outward.
            float a = k * 2 * MathF.PI / 3;
            Part("Fin", MeshGenerator.RoundedBox(new Vector3(0.05f, 0.18f, 0.2f), 0.02f, 1), Palette.coin, new Vector3(MathF.Sin(a) * 0.17f, MathF.Cos(a) * 0.17f, -0.25f), o.transform,
                rotation: Mathx.Euler(0, 0, -k * 120));
        }
        return o;
    }

    /// <summary>"Appear" pops the pickup in, "Disappear" shrinks it away; in between it bobs and turns.</summary>
    static AnimatorController PickupController()
    {
        // Appear leads into Float by itself. Both triggers work from any state, so a pooled pickup
        // that has shrunk away can be shown again by firing its appear trigger.
        var c = new AnimatorController("RocketPickup");
        c.AddParameter(RocketPickup.APPEAR_TRIGGER, AnimatorControllerParameterType.Trigger);
        c.AddParameter(RocketPickup.DISAPPEAR_TRIGGER, AnimatorControllerParameterType.Trigger);
        var sm = c.layers[0].stateMachine;
        var appear = sm.AddState(RocketPickup.APPEAR_TRIGGER, UIAnimations.PopIn(RocketPickup.APPEAR_TRIGGER, "Look"));
        var floatClip = new ClipBuilder("Float", 1.6f, true).Bob("Look", 'y', 0.08f).clipValue;
        // One full turn in exactly the clip's 1.6 s, at steady speed, so the loop joins without a
        // jerk.
        floatClip.SetCurve("Look", typeof(Transform), "localEulerAngles.y", AnimationCurve.Linear(0, 0, 1.6f, 360));
        // Holds the scale at 1 while floating, whatever size a pop clip left behind.
        foreach (var axis in "xyz") floatClip.SetCurve("Look", typeof(Transform), "localScale." + axis, AnimationCurve.Constant(0, 1.6f, 1));
        var floating = sm.AddState("Float", floatClip);
        var gone = sm.AddState(RocketPickup.DISAPPEAR_TRIGGER, UIAnimations.PopOut(RocketPickup.DISAPPEAR_TRIGGER, "Look"));
        sm.defaultState = appear;
        UIAnimations.After(appear, floating);
        UIAnimations.OnTrigger(c, appear, RocketPickup.APPEAR_TRIGGER);
        UIAnimations.OnTrigger(c, gone, RocketPickup.DISAPPEAR_TRIGGER);
        return c;
    }

    /// <summary>The player's missile: a rocket with a white-pink trail and a blast at the end.</summary>
    static SceneObject Missile(Transform templates)
    {
        var o = new SceneObject("RunnerMissile");
        o.transform.SetParent(templates, false);
        // Kinematic, so RunnerMissile's own movement decides its path and gravity does not pull it
        // down.
        var body = o.AddComponent<RigidBody>();
        body.isKinematic = true;
        body.useGravity = false;
        RocketModel(o.transform, 1.3f);
        var trail = o.AddComponent<TrailRenderer>();
        trail.time = 0.45f;
        trail.startWidth = 0.3f;
        trail.endWidth = 0f;
        trail.startColor = Palette.wall;
        trail.endColor = Palette.pink.WithAlpha(0);
        // Queue 3000 is the transparent range, drawn after solid objects, which the trail needs
        // because its end colour fades to alpha 0. Bend below touches mesh renderers only, so this
        // material stays in place.
        trail.sharedMaterial = new Material(Shader.CurvedWorld) { name = "MissileTrail", color = Color.white, renderQueue = 3000 };
        RunnerContent.Bend(o);
        var missile = o.AddComponent<RunnerMissile>();
        missile.m_explosion = Blast(templates);
        return o;
    }

    static SceneObject Blast(Transform templates)
    {
        // The outer object gives the puffs a parent to follow on the bent road. It fires a single
        // burst of 28; the longest puff lives 0.7 s, so all are gone before the 0.8 s duration
        // ends.
        var o = new SceneObject("RocketBlast");
        o.transform.SetParent(templates, false);
        var ps = Effect(o.transform, "Burst", blastColours, loop: false);
        ps.main.duration = 0.8f;
        ps.main.startLifetime = new MinMaxCurve(0.35f, 0.7f);
        ps.main.startSpeed = new MinMaxCurve(2f, 5f);
        ps.main.startSize = new MinMaxCurve(0.3f, 0.7f);
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.25f;
        ps.emission.rateOverTime = 0;
        ps.emission.SetBursts(new[] { new Burst(0f, 28) });
        return o;
    }

    // ---- the heart bar ----

    /// <summary>A white pill top centre with nine hearts; the boss keeps as many as it has health.</summary>
    static BossHealthUI HealthBar(Transform hud, Transform templates)
    {
        const float height = 96, heart = 64;
        var rt = UIFactory.CreateRect(HEALTH_NAME, hud, new Vector2(BossHealthUI.BAR_PADDING + BossHealthUI.HEART_STEP * HEART_ICONS, height));
        // Hangs from the top centre, 170 down, the same drop as the runner's countdown bar.
        UIFactory.Place(rt, new Vector2(0.5f, 1f), new Vector2(0, -170), rt.sizeDelta);
        var back = rt.sceneObject.AddComponent<Image>();
        back.sprite = UISprites.panel;
        back.type = Image.Type.Sliced;
        back.color = new Color(1, 1, 1, 0.85f);
        // None of the bar's images catch touches, so swipes that begin on it still reach the game.
        back.raycastTarget = false;
        var icon = UIFactory.CreateImage("RobotHead", rt, UIIcon.Circle, new Vector2(110, 110));
        icon.sprite = RunnerArt.RobotHead();
        icon.raycastTarget = false;
        // Anchored to the left end and shifted 80 outward, so the head sits beside the first heart
        // instead of over it.
        UIFactory.Place(icon.rectTransform!, new Vector2(0, 0.5f), new Vector2(-80, 0), new Vector2(110, 110));
        // The container holds nothing but hearts, so a child's index is the heart's index. The
        // background and the robot's head stay outside it.
        var hearts = UIFactory.CreateRect(HEARTS_NAME, rt);
        UIFactory.Fill(hearts);
        for (int i = 0; i < HEART_ICONS; i++)
        {
            var h = UIFactory.CreateImage("Heart " + (i + 1), hearts, UIIcon.Heart, new Vector2(heart, heart));
            h.raycastTarget = false;
            // Half the padding, then the gap that centres a heart in its step, then one step per
            // heart before it. With a step of 72, for example, the gap would be (72 - 64) / 2 = 4
            // on each side.
            float left = BossHealthUI.BAR_PADDING / 2 + (BossHealthUI.HEART_STEP - heart) / 2 + BossHealthUI.HEART_STEP * i;
            UIFactory.Place(h.rectTransform!, new Vector2(0, 0.5f), new Vector2(left, 0), new Vector2(heart, heart));
        }
        var ui = rt.sceneObject.AddComponent<BossHealthUI>();
        ui.m_healthIconsCont = hearts;
        ui.m_healthEmpty = RunnerArt.PaleHeart();
        // A template under the inactive parent, so it does not play until a copy is made outside
        // it.
        ui.m_heartLooseFX = HeartBurst(templates);
        return ui;
    }

    /// <summary>A gold ring bursting from a lost heart, then gone.</summary>
    static SceneObject HeartBurst(Transform templates)
    {
        var rt = UIFactory.CreateRect("HeartBurst", templates, new Vector2(90, 90));
        var ring = rt.sceneObject.AddComponent<Image>();
        ring.sprite = UISprites.Get(UIIcon.Star);
        ring.raycastTarget = false;
        rt.sceneObject.AddComponent<DestroyCallback>();
        // The empty path animates the object itself. It grows from 0.2 to 1.5 in the first 0.2 s,
        // then shrinks to nothing at 0.5 s.
        var clip = UIAnimations.ScaleClip("Burst", "", 0.5f, (0, 0.2f), (0.4f, 1.5f), (1, 0));
        // Fires at the clip's end and calls Remove on the DestroyCallback beside the Animator, so
        // each burst clears itself away. Keep its time in step with the clip's length: later than
        // that, it might not be reached.
        clip.AddEvent(0.5f, nameof(DestroyCallback.Remove));
        rt.sceneObject.AddComponent<Animator>().runtimeAnimatorController = UIAnimations.Playing("HeartBurst", clip);
        return rt.sceneObject;
    }
}
