/*
 * Builds the runner's coin and its obstacles in code, from generated meshes, trigger colliders,
 * tags and animation clips. Coin returns one finished template, while Obstacles makes a manager
 * and runs a builder for each kind under it. Each obstacle builder starts with Root, or with
 * BigChunk, which calls Root and adds a ramp; it then hangs meshes on the result with Part and
 * ends with Finish. Positions are local, with the road at y = 0 and the player arriving from -Z.
 * No state is kept between calls, so each call builds new objects.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The runner's coin and its obstacles: crates, cones, barrels and a stack of toy blocks on one lane,
/// a beach ball rolling and a toy car driving at the player, and two fences across the road with a
/// ramp before each that makes the player jump over.
/// </summary>
public static class RunnerPropsContent
{
    public const string OBSTACLES_NAME = "Obstacles";
    /// <summary>
    /// Radius of the pick-up trigger, wider than the visible rim of 0.3, so a near miss still
    /// counts. Centred at COIN_HEIGHT, the sphere reaches from 0.05 to 1.05 above the road.
    /// </summary>
    public const float COIN_RADIUS = 0.5f;
    public const float COIN_HEIGHT = 0.55f;
    /// <summary>Everything deadly is at most this high, so a jump clears it.</summary>
    public const float OBSTACLE_HEIGHT = 0.8f;
    /// <summary>
    /// Replaces Obstacle.DEFAULT_DISABLE_Z for the two fences, which BigChunk builds.
    /// </summary>
    public const float BIG_CHUNK_DISABLE_Z = -12f;
    /// <summary>How far ahead of a fence its ramp starts.</summary>
    public const float RAMP_LEAD = 2.7f;
    public const string SPIN_STATE = "Spin", POP_STATE = "Pop";

    static int Layer(string name) => LayerMask.NameToLayer(name);

    // ---- the coin ----

    /// <summary>A spinning gold disc with a trigger the player runs through; it pops in on "Enable".</summary>
    public static RunnerCoin Coin(Transform templates)
    {
        var root = new SceneObject("RunnerCoin") { layer = Layer(Obstacle.SCENERY_LAYER) };
        root.transform.SetParent(templates, false);
        // The disc is a child of its own because the clips scale and turn it by the path "Disc".
        // The trigger sits on the root, so it keeps its full size while the disc pops in from
        // nothing.
        var disc = new SceneObject("Disc") { layer = root.layer };
        disc.transform.SetParent(root.transform, false);
        disc.transform.localPosition = new Vector3(0, COIN_HEIGHT, 0);
        var upright = Mathx.Euler(90, 0, 0);
        Part("Rim", MeshGenerator.Cylinder(0.3f, 0.08f, 24), Palette.Darker(Palette.coin, 0.15f), Vector3.Zero, disc.transform, rotation: upright);
        // One face for each side. The rim is 0.08 thick and ends at 0.04, while a face at 0.042
        // with thickness 0.01 ends at 0.047, so it stands just proud of the rim. The shine, at
        // 0.042 * 1.1, ends at about 0.052 and so shows above the face.
        foreach (float z in new[] { -0.042f, 0.042f })
        {
            Part("Face", MeshGenerator.Cylinder(0.23f, 0.01f, 24), Palette.coin, new Vector3(0, 0, z), disc.transform, rotation: upright);
            Part("Shine", MeshGenerator.Cylinder(0.07f, 0.012f, 12), Palette.Lighter(Palette.coin, 0.6f), new Vector3(-0.09f, 0.08f, z * 1.1f), disc.transform, rotation: upright);
        }
        // A kinematic body: the coin is moved every physics step, and a moved body keeps its shape.
        var body = root.AddComponent<RigidBody>();
        body.isKinematic = true;
        body.useGravity = false;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = COIN_RADIUS;
        trigger.center = new Vector3(0, COIN_HEIGHT, 0);
        // The animator first, so it is ready when the coin's first showing pops it in.
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = CoinController();
        var coin = root.AddComponent<RunnerCoin>();
        coin.m_animator = animator;
        RunnerContent.Bend(root);
        return coin;
    }

    /// <summary>"Enable" pops the disc in, spinning; then it spins on.</summary>
    static AnimatorController CoinController()
    {
        var c = new AnimatorController("RunnerCoin");
        c.AddParameter(RunnerCoin.ENABLE_TRIGGER, AnimatorControllerParameterType.Trigger);
        var sm = c.layers[0].stateMachine;
        var spinClip = Turn(SPIN_STATE, 1.2f, "Disc", 'y', 360);
        // Two equal keys hold the disc at full size for the whole loop, so this state does not
        // depend on the scale the pop left behind.
        SetScale(spinClip, "Disc", (0, 1), (1, 1));
        // Over 0.3 seconds the disc makes a quarter turn while its scale goes from 0 to 1.15 at
        // 0.21 seconds (0.7 of the clip) and settles at 1.
        var popClip = new ClipBuilder(POP_STATE, 0.3f, false).Pose("Disc", 'y', (0, 0), (1, 90)).clipValue;
        SetScale(popClip, "Disc", (0, 0), (0.7f, 1.15f), (1, 1));
        var spin = sm.AddState(SPIN_STATE, spinClip);
        var pop = sm.AddState(POP_STATE, popClip);
        // Starting in the pop state means a new animator pops the disc in even before the trigger
        // is first set.
        sm.defaultState = pop;
        UIAnimations.OnTrigger(c, pop, RunnerCoin.ENABLE_TRIGGER);
        UIAnimations.After(pop, spin);
        return c;
    }

    /// <summary>A steady turn of <paramref name="degrees"/> per loop about one axis.</summary>
    public static AnimationClip Turn(string name, float length, string path, char axis, float degrees)
    {
        var clip = new AnimationClip(name) { wrapMode = WrapMode.Loop, length = length };
        // The curve is linear, so the speed is constant: 360 degrees in 1.2 seconds is 300 a
        // second for the coin. Degrees should be a multiple of 360, or the object jumps when the
        // clip loops.
        clip.SetCurve(path, typeof(Transform), "localEulerAngles." + axis, AnimationCurve.Linear(0, 0, length, degrees));
        return clip;
    }

    /// <summary>
    /// Scales all three axes alike. A key's time is a fraction of the clip, from 0 to 1, and is
    /// multiplied by clip.length here, so the clip must have its length before this is called.
    /// </summary>
    static void SetScale(AnimationClip clip, string path, params (float at, float scale)[] keys)
    {
        var frames = keys.Select(k => new Keyframe(k.at * clip.length, k.scale)).ToArray();
        foreach (var axis in "xyz") clip.SetCurve(path, typeof(Transform), "localScale." + axis, new AnimationCurve(frames));
    }

    // ---- the obstacles ----

    /// <summary>The obstacle manager with its dozen obstacles as children.</summary>
    public static ObstaclesManager Obstacles()
    {
        var root = new SceneObject(OBSTACLES_NAME);
        var manager = root.AddComponent<ObstaclesManager>();
        var t = root.transform;
        // The loop number only picks the colour: the second crate is lighter, and of the two
        // barrels below the first is red and the second blue.
        for (int i = 0; i < 3; i++) Crate(t, i);
        for (int i = 0; i < 2; i++) TrafficCone(t);
        for (int i = 0; i < 2; i++) Barrel(t, i);
        ToyBlocks(t);
        BeachBall(t);
        ToyCar(t);
        PicketFence(t);
        LogWall(t);
        return manager;
    }

    /// <summary>
    /// Wraps Props.Part and copies the parent's layer to the new part. The copy is made once, so a
    /// parent's layer must be set before parts are hung on it, as Coin does with its disc.
    /// </summary>
    static SceneObject Part(string name, Mesh mesh, Color colour, Vector3 at, Transform parent, Vector3? scale = null, Quaternion? rotation = null, float variation = 0.03f)
    {
        var o = Props.Part(name, mesh, colour, at, parent, scale, rotation, variation);
        o.layer = parent.sceneObject.layer;
        return o;
    }

    /// <summary>An obstacle's root: deadly ("Respawn") through a trigger box of <paramref name="size"/> standing on the road.</summary>
    static Obstacle Root(Transform parent, string name, Vector3 size, float zToDisable = Obstacle.DEFAULT_DISABLE_Z)
    {
        var o = new SceneObject(name) { tag = TagsList.RESPAWN };
        o.transform.SetParent(parent, false);
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // A little into the road, so it meets the floor it runs over (and must not stop on it).
        box.size = size + new Vector3(0, 0.05f, 0);
        // The extra 0.05 of height all goes below the road and the top stays at size.Y. For a
        // crate of 0.8 the box is 0.85 high with its centre at 0.375, so it spans -0.05 to 0.8.
        box.center = new Vector3(0, size.Y / 2 - 0.025f, 0);
        var obstacle = o.AddComponent<Obstacle>();
        obstacle.zPositionToDisable = zToDisable;
        return obstacle;
    }

    /// <summary>
    /// Called last by each obstacle builder, when all the parts are attached, so that Bend is given
    /// the complete object.
    /// </summary>
    static void Finish(Obstacle obstacle) => RunnerContent.Bend(obstacle.sceneObject);

    static void Crate(Transform parent, int n)
    {
        // The trigger is 0.9 wide and the bands 0.84, which leaves 0.03 to spare on each side. The
        // box is centred at half its height of 0.76, so it stands on the road.
        var obstacle = Root(parent, "Crate", new Vector3(0.9f, OBSTACLE_HEIGHT, 0.9f));
        var t = obstacle.transform;
        var wood = n == 1 ? Palette.Lighter(Palette.wood, 0.1f) : Palette.wood;
        Part("Box", MeshGenerator.RoundedBox(new Vector3(0.8f, 0.76f, 0.8f), 0.06f, 2), wood, new Vector3(0, 0.38f, 0), t);
        foreach (float y in new[] { 0.16f, 0.6f })
            Part("Band", MeshGenerator.RoundedBox(new Vector3(0.84f, 0.1f, 0.84f), 0.03f, 1), Palette.Darker(Palette.wood, 0.25f), new Vector3(0, y, 0), t);
        Part("Cross", MeshGenerator.RoundedBox(new Vector3(0.08f, 0.6f, 0.84f), 0.03f, 1), Palette.Darker(Palette.wood, 0.2f), new Vector3(0, 0.38f, 0), t, rotation: Mathx.Euler(45, 0, 0));
        Finish(obstacle);
    }

    static void TrafficCone(Transform parent)
    {
        // The trigger's height follows the shape: the cone starts at 0.06, sunk 0.02 into the
        // foot, and its 0.66 brings the tip to 0.72.
        var obstacle = Root(parent, "Cone", new Vector3(0.7f, 0.72f, 0.7f));
        var t = obstacle.transform;
        Part("Foot", MeshGenerator.RoundedBox(new Vector3(0.7f, 0.08f, 0.7f), 0.04f, 1), Palette.roofOrange, new Vector3(0, 0.04f, 0), t);
        Part("Cone", MeshGenerator.Cone(0.28f, 0.66f, 18), Palette.roofOrange, new Vector3(0, 0.06f, 0), t);
        // At the band's lower edge, y = 0.29, the cone has narrowed to a radius of about 0.18, so
        // a band of 0.19 stays outside it all the way up.
        Part("Band", MeshGenerator.Cylinder(0.19f, 0.1f, 18), Palette.white, new Vector3(0, 0.34f, 0), t);
        Finish(obstacle);
    }

    static void Barrel(Transform parent, int n)
    {
        var obstacle = Root(parent, "Barrel", new Vector3(0.75f, 0.78f, 0.75f));
        var t = obstacle.transform;
        var colour = n == 0 ? Palette.roofRed : Palette.roofBlue;
        Part("Barrel", MeshGenerator.Cylinder(0.34f, 0.74f, 20), colour, new Vector3(0, 0.37f, 0), t, new Vector3(1f, 1f, 1f));
        foreach (float y in new[] { 0.12f, 0.62f })
            Part("Hoop", MeshGenerator.Cylinder(0.36f, 0.06f, 20), Palette.Darker(colour, 0.3f), new Vector3(0, y, 0), t);
        // The lid spans 0.735 to 0.755 and the barrel ends at 0.74, so the lid is sunk a little
        // and leaves no gap.
        Part("Lid", MeshGenerator.Cylinder(0.26f, 0.02f, 20), Palette.Lighter(colour, 0.3f), new Vector3(0, 0.745f, 0), t);
        Finish(obstacle);
    }

    static void ToyBlocks(Transform parent)
    {
        var obstacle = Root(parent, "ToyBlocks", new Vector3(1f, 0.78f, 0.6f));
        var t = obstacle.transform;
        (Vector3 at, Color colour)[] blocks =
        {
            (new Vector3(-0.22f, 0.19f, 0), Palette.pink), (new Vector3(0.22f, 0.19f, 0), Palette.roofBlue), (new Vector3(0, 0.57f, 0), Palette.coin),
        };
        // Each block is yawed by its own x, which makes the stack look hand-built: the lower two
        // turn by -8.8 and 8.8 degrees, the top one by 0. The top block's centre is 0.38 above the
        // others, exactly one block, and the stack ends at 0.76.
        foreach (var (at, colour) in blocks)
            Part("Block", MeshGenerator.RoundedBox(new Vector3(0.38f, 0.38f, 0.38f), 0.06f, 2), colour, at, t, rotation: Mathx.Euler(0, at.X * 40, 0));
        Finish(obstacle);
    }

    /// <summary>A striped beach ball rolling toward the player a little faster than the road.</summary>
    static void BeachBall(Transform parent)
    {
        var obstacle = Root(parent, "BeachBall", new Vector3(0.8f, 0.8f, 0.8f));
        obstacle.movementSpeedMin = 2;
        obstacle.movementSpeedMax = 4;
        var t = obstacle.transform;
        // The visible ball is a child, so the roll turns it about its own centre while the root,
        // with the trigger and the movement, stays level. Its height equals the radius, so it
        // touches the road.
        var ball = new SceneObject("Ball");
        ball.transform.SetParent(t, false);
        ball.transform.localPosition = new Vector3(0, 0.4f, 0);
        Part("Ball", MeshGenerator.Sphere(0.4f, 20, 14), Palette.white, Vector3.Zero, ball.transform);
        var stripes = new[] { Palette.pink, Palette.coin, Palette.roofBlue };
        // A stripe is a sphere only 0.005 larger than the ball but squeezed to 0.35 across, so it
        // shows through the white only as a thin ring, about 0.05 wide. Turns of 0, 60 and 120
        // degrees space the three rings evenly.
        for (int i = 0; i < 3; i++)
            Part("Stripe", MeshGenerator.Sphere(0.405f, 20, 14), stripes[i], Vector3.Zero, ball.transform, new Vector3(0.35f, 1f, 1f), Mathx.Euler(0, i * 60, 0));
        // The negative turn carries the top of the ball towards -Z, the way it travels. The rate
        // is fixed at one turn in 0.7 seconds, whatever speed the obstacle has between its minimum
        // and maximum.
        obstacle.sceneObject.AddComponent<Animator>().runtimeAnimatorController = UIAnimations.Playing("BeachBall", Turn("Roll", 0.7f, "Ball", 'x', -360));
        Finish(obstacle);
    }

    /// <summary>A chunky toy car driving at the player.</summary>
    static void ToyCar(Transform parent)
    {
        var obstacle = Root(parent, "ToyCar", new Vector3(0.9f, 0.7f, 1.3f));
        obstacle.movementSpeedMin = 2;
        obstacle.movementSpeedMax = 4;
        var t = obstacle.transform;
        // The car is modelled with its front at local +Z, where the windscreen and lamps are, so
        // half a turn makes it face the player. The trigger turns too, but is symmetrical.
        t.localRotation = Mathx.Euler(0, 180, 0);
        Part("Body", MeshGenerator.RoundedBox(new Vector3(0.8f, 0.34f, 1.2f), 0.12f, 2), Palette.roofRed, new Vector3(0, 0.3f, 0), t);
        Part("Cabin", MeshGenerator.RoundedBox(new Vector3(0.64f, 0.28f, 0.6f), 0.1f, 2), Palette.wall, new Vector3(0, 0.58f, -0.08f), t);
        Part("Windscreen", MeshGenerator.RoundedBox(new Vector3(0.56f, 0.2f, 0.04f), 0.04f, 1), Palette.waterRim, new Vector3(0, 0.6f, 0.22f), t);
        // The cylinders are turned on their side so their axles run along X, and they stand at a
        // height equal to their radius, 0.15, to touch the road.
        foreach (float x in new[] { -0.4f, 0.4f })
            foreach (float z in new[] { -0.38f, 0.38f })
                Part("Wheel", MeshGenerator.Cylinder(0.15f, 0.12f, 16), Palette.text, new Vector3(x, 0.15f, z), t, rotation: Mathx.Euler(0, 0, 90));
        foreach (float x in new[] { -0.25f, 0.25f })
            Part("Lamp", MeshGenerator.Sphere(0.06f, 8, 6), Palette.coin, new Vector3(x, 0.34f, 0.6f), t, variation: 0f);
        Finish(obstacle);
    }

    /// <summary>A wide piece across the whole road: the fence, and the "Jump" ramp <see cref="RAMP_LEAD"/> ahead of it.</summary>
    static Obstacle BigChunk(Transform parent, string name)
    {
        // Wider than the road by 0.15 on each side, so neither the fence nor its ramp trigger can
        // be passed at the edge.
        float width = 2 * RunnerContent.ROAD_HALF_WIDTH + 0.3f;
        var obstacle = Root(parent, name, new Vector3(width, OBSTACLE_HEIGHT, 0.3f), BIG_CHUNK_DISABLE_Z);
        obstacle.bigChunk = true;
        // A separate object, since it needs a tag other than the fence's: touching the ramp means
        // a jump, touching the fence is deadly. As a child it moves along with the fence.
        var ramp = new SceneObject("Ramp") { tag = TagsList.JUMP };
        ramp.transform.SetParent(obstacle.transform, false);
        ramp.transform.localPosition = new Vector3(0, 0, -RAMP_LEAD);
        var trigger = ramp.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(width, 0.5f, 0.6f);
        // Pushed forward by half its depth, the trigger begins exactly at the ramp's origin and
        // covers z from -2.7 to -2.1 as seen from the fence.
        trigger.center = new Vector3(0, 0.25f, 0.3f);
        // Tilted by -12 degrees, the plank rises towards the fence: its middle line climbs from
        // about 0.01 to 0.23, so the low end meets the road on the player's side.
        Part("Slope", MeshGenerator.RoundedBox(new Vector3(width - 0.3f, 0.06f, 1.1f), 0.03f, 1), Palette.wood, new Vector3(0, 0.12f, 0.45f), ramp.transform, rotation: Mathx.Euler(-12, 0, 0));
        // Cones point up by themselves; 78 degrees, which is 90 less the slope's 12, lays them
        // along the plank, pointing at the fence. There is one in the middle and one 1.25 to
        // either side.
        foreach (float x in new[] { -1.25f, 0f, 1.25f })
            Part("Arrow", MeshGenerator.Cone(0.16f, 0.3f, 3), Palette.coin, new Vector3(x, 0.2f, 0.4f), ramp.transform, rotation: Mathx.Euler(78, 0, 0), variation: 0f);
        return obstacle;
    }

    static void PicketFence(Transform parent)
    {
        var obstacle = BigChunk(parent, "FenceChunk");
        var t = obstacle.transform;
        float half = RunnerContent.ROAD_HALF_WIDTH;
        // The 0.01 absorbs rounding in the repeated float additions, so a picket due exactly at
        // the right edge is not lost. If the road's width is not a multiple of 0.42, the last
        // picket stops short of that edge.
        for (float x = -half; x <= half + 0.01f; x += 0.42f)
        {
            Part("Picket", MeshGenerator.RoundedBox(new Vector3(0.16f, 0.64f, 0.1f), 0.05f, 1), Palette.wall, new Vector3(x, 0.32f, 0), t);
            Part("Tip", MeshGenerator.Cone(0.1f, 0.14f, 4), Palette.wall, new Vector3(x, 0.64f, 0), t, rotation: Mathx.Euler(0, 45, 0));
        }
        // The rails are centred at z = -0.06 and the pickets' front is at -0.05, so the rails
        // stand out on the side the player sees.
        foreach (float y in new[] { 0.2f, 0.46f })
            Part("Rail", MeshGenerator.RoundedBox(new Vector3(2 * half + 0.2f, 0.09f, 0.08f), 0.03f, 1), Palette.pink, new Vector3(0, y, -0.06f), t);
        Finish(obstacle);
    }

    static void LogWall(Transform parent)
    {
        var obstacle = BigChunk(parent, "LogChunk");
        var t = obstacle.transform;
        float half = RunnerContent.ROAD_HALF_WIDTH;
        // With a radius of 0.17, the lower log fills 0 to 0.34 and the upper one 0.33 to 0.67, so
        // they overlap slightly and show no gap.
        foreach (float y in new[] { 0.17f, 0.5f })
            Part("Log", MeshGenerator.Cylinder(0.17f, 2 * half + 0.2f, 16), Palette.trunk, new Vector3(0, y, 0), t, rotation: Mathx.Euler(0, 0, 90));
        // The logs are 2 * half + 0.2 long, so these positions are exactly their ends. A disc 0.02
        // thick is half buried there and shows 0.01.
        foreach (float x in new[] { -half - 0.1f, half + 0.1f })
            foreach (float y in new[] { 0.17f, 0.5f })
                Part("End", MeshGenerator.Cylinder(0.14f, 0.02f, 16), Palette.wallWarm, new Vector3(x, y, 0), t, rotation: Mathx.Euler(0, 0, 90), variation: 0f);
        Part("Flowers", MeshGenerator.Sphere(0.12f, 8, 6), Palette.pink, new Vector3(-0.6f, 0.7f, 0), t, variation: 0f);
        Part("Flowers", MeshGenerator.Sphere(0.12f, 8, 6), Palette.coin, new Vector3(0.7f, 0.7f, 0), t, variation: 0f);
        Finish(obstacle);
    }
}
