/*
 * Makes decoration pieces out of simple meshes and supplies what moves, drifts and sounds on them.
 * Build returns the fixed body as an unbuilt ModelBuilder, while AddDoors adds the hinged parts as
 * separate named children so that they can turn. DoorsController looks those children up by name
 * to decide which clips to fill, so AddDoors has to run on a piece first. Breathing and the clips
 * in FurnitureSounds are created on first use and shared from then on.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Use = Game.HouseContent.Use;

namespace Game;

/// <summary>The decoration pieces' toy models, their door and lid swings, their particle streams.</summary>
public static class FurnitureLooks
{
    /// <summary>
    /// The door and lid names link three places: AddDoors names the children with them,
    /// DoorsController finds them, and its clips address them. STREAM names the particle object of
    /// every piece, the lamp's and the tank's included.
    /// </summary>
    public const string DOOR_L = "DoorL", DOOR_R = "DoorR", LID = "Lid", STREAM = "Fire";

    /// <summary>
    /// Rounded by 0.08 unless told otherwise; thin parts pass a smaller radius to suit their
    /// thickness.
    /// </summary>
    static Mesh Box(float x, float y, float z, float r = 0.08f) => MeshGenerator.RoundedBox(new Vector3(x, y, z), r, 2);
    static Mesh Ball(float r) => MeshGenerator.Sphere(r, 14, 10);

    /// <summary>The look of a piece that is not one of the room's own.</summary>
    public static ModelBuilder Build(HouseContent.Piece piece, int category, Vector3 size)
    {
        // The builder is returned unbuilt, so the caller still has to build it. Pieces stand on y
        // = 0, centred in x and z, with the front towards -z. Only the wardrobes use h; the other
        // pieces have fixed heights, so a new size changes at most their width and depth.
        var b = new ModelBuilder();
        Color c = piece.colour, a = piece.accent;
        float w = size.X, h = size.Y, d = size.Z;
        switch (piece.name)
        {
            case "BedBunk":
                // Each value is the height of one bunk's frame, with mattress and blanket stacked
                // relative to it. The posts are 1.9 tall and centred at 0.95, so they stand on the
                // floor.
                foreach (float y in new[] { 0.2f, 1.25f })
                {
                    b.Add(Box(w, 0.3f, d, 0.08f), c, new Vector3(0, y, 0));
                    b.Add(Box(w - 0.1f, 0.2f, d - 0.15f, 0.08f), Palette.white, new Vector3(0, y + 0.22f, 0), variation: 0.01f);
                    // Covers 0.6 of the depth and is shifted by 0.18 of it, so it runs from -0.48d
                    // to 0.12d and leaves the mattress bare at the head end, +z.
                    b.Add(Box(w - 0.05f, 0.08f, d * 0.6f, 0.04f), a, new Vector3(0, y + 0.33f, -d * 0.18f), variation: 0.02f);
                }
                foreach (float x in new[] { -w / 2, w / 2 })
                    foreach (float z in new[] { -d / 2, d / 2 })
                        b.Add(MeshGenerator.Cylinder(0.07f, 1.9f, 8), c, new Vector3(x, 0.95f, z));
                break;
            case "BedCloud":
                b.Add(Box(w, 0.35f, d, 0.15f), Palette.Lighter(Palette.waterRim, 0.5f), new Vector3(0, 0.2f, 0));
                // Lays six puffs in two columns and three rows: i % 2 picks x = -0.35 or 0.35, and
                // the integer division i / 2 picks the row. For i = 3 that is x = 0.35, row 1, z =
                // -d/2 + 1.15. The 0.8 between rows is fixed and does not stretch with d.
                for (int i = 0; i < 6; i++)
                    b.Add(Ball(0.42f), c, new Vector3((i % 2 - 0.5f) * 0.7f, 0.5f, -d / 2 + 0.35f + (i / 2) * 0.8f), new Vector3(1, 0.55f, 1), variation: 0.01f);
                b.Add(Ball(0.3f), a, new Vector3(0, 0.75f, d / 2 - 0.35f), new Vector3(1.6f, 0.6f, 1), variation: 0.01f);
                break;
            case "BedCastle":
                b.Add(Box(w, 0.35f, d, 0.1f), c, new Vector3(0, 0.2f, 0));
                b.Add(Box(w - 0.1f, 0.22f, d - 0.15f, 0.1f), Palette.white, new Vector3(0, 0.45f, 0), variation: 0.01f);
                b.Add(Box(w - 0.05f, 0.1f, d * 0.6f, 0.05f), a, new Vector3(0, 0.57f, -d * 0.18f));
                foreach (float x in new[] { -w / 2, w / 2 })
                {
                    b.Add(MeshGenerator.Cylinder(0.16f, 1.4f, 12), c, new Vector3(x, 0.7f, d / 2));
                    b.Add(MeshGenerator.Cone(0.24f, 0.45f, 12), a, new Vector3(x, 1.62f, d / 2));
                }
                b.Add(Box(w, 0.9f, 0.15f, 0.07f), Palette.Darker(c, 0.1f), new Vector3(0, 0.55f, d / 2));
                break;
            case "SofaCorner":
                b.Add(Box(w, 0.45f, d, 0.15f), c, new Vector3(0, 0.3f, 0));
                b.Add(Box(w, 0.6f, 0.3f, 0.14f), c, new Vector3(0, 0.6f, d / 2 - 0.15f));
                // The side seat that makes the corner. It lines up with the right edge at w / 2,
                // but its z of -0.9 is fixed, so a different depth changes how far it overlaps the
                // main seat.
                b.Add(Box(0.9f, 0.45f, 1.0f, 0.15f), c, new Vector3(w / 2 - 0.45f, 0.3f, -0.9f));
                b.Add(Box(0.45f, 0.4f, 0.15f, 0.12f), a, new Vector3(-w / 4, 0.7f, d / 2 - 0.35f), variation: 0.02f);
                b.Add(Box(0.45f, 0.4f, 0.15f, 0.12f), a, new Vector3(w / 4, 0.7f, d / 2 - 0.35f), variation: 0.02f);
                break;
            case "Beanbag":
                b.Add(Ball(0.6f), c, new Vector3(0, 0.35f, 0), new Vector3(1.3f, 0.65f, 1.1f));
                b.Add(Ball(0.45f), c, new Vector3(0, 0.6f, 0.3f), new Vector3(1.2f, 0.9f, 0.7f));
                b.Add(Ball(0.12f), a, new Vector3(0.3f, 0.5f, -0.4f), variation: 0f);
                break;
            case "SofaSwan":
                b.Add(Ball(0.6f), c, new Vector3(0, 0.35f, 0), new Vector3(1.8f, 0.7f, 0.9f));
                b.Add(MeshGenerator.Capsule(0.12f, 1.0f, 10, 3), c, new Vector3(-w / 2 + 0.2f, 0.85f, 0.1f), rotation: Mathx.Euler(0, 0, 15));
                b.Add(Ball(0.18f), c, new Vector3(-w / 2 + 0.1f, 1.35f, 0.0f));
                // Turned -90 degrees about x so the cone's tip points to -z, the way the swan
                // faces, with its base against the head.
                b.Add(MeshGenerator.Cone(0.07f, 0.2f, 8), a, new Vector3(-w / 2 + 0.1f, 1.33f, -0.2f), rotation: Mathx.Euler(-90, 0, 0));
                b.Add(Ball(0.4f), Palette.Lighter(c, 0.1f), new Vector3(0.3f, 0.75f, 0.3f), new Vector3(1.4f, 0.7f, 0.5f));
                break;
            case "WardrobeBlue":
            case "WardrobeStars":
                // Both wardrobes share this body. Their doors, and the star on one variant, come
                // from AddDoors, because parts merged in here could not swing.
                b.Add(Box(w, h, d, 0.1f), c, new Vector3(0, h / 2, 0));
                b.Add(Box(w + 0.1f, 0.12f, d + 0.1f, 0.05f), Palette.white, new Vector3(0, h, 0), variation: 0.01f);
                break;
            case "ToyChest":
                b.Add(Box(w, 0.75f, d, 0.1f), c, new Vector3(0, 0.375f, 0));
                b.Add(Box(w + 0.04f, 0.12f, 0.1f, 0.04f), a, new Vector3(0, 0.4f, -d / 2 - 0.02f), variation: 0f);
                // Toys lying in the top of the chest. The lid is not part of this model; AddDoors
                // makes it as its own object.
                foreach (var (x, col) in new[] { (-0.35f, Palette.coin), (0.05f, Palette.roofBlue), (0.35f, Palette.leavesLight) })
                    b.Add(Ball(0.16f), col, new Vector3(x, 0.78f, 0), variation: 0f);
                break;
            case "StoveRound":
                b.Add(MeshGenerator.Cylinder(0.45f, 0.9f, 18), c, new Vector3(0, 0.5f, 0));
                b.Add(MeshGenerator.Cylinder(0.12f, 1.2f, 10), c, new Vector3(0, 1.5f, 0.1f));
                b.Add(Box(0.5f, 0.35f, 0.1f, 0.08f), Palette.Darker(Palette.trunk, 0.5f), new Vector3(0, 0.45f, -0.42f), variation: 0f);
                foreach (float x in new[] { -0.3f, 0.3f })
                    b.Add(MeshGenerator.Cylinder(0.06f, 0.12f, 8), c, new Vector3(x, 0.05f, 0));
                break;
            case "LavaLamp":
                b.Add(MeshGenerator.Cylinder(0.25f, 0.35f, 14), a, new Vector3(0, 0.18f, 0));
                b.Add(MeshGenerator.Capsule(0.22f, 0.95f, 14, 4), Palette.Lighter(c, 0.35f), new Vector3(0, 0.85f, 0), material: Props.GlowMaterial);
                b.Add(MeshGenerator.Cone(0.22f, 0.2f, 14), a, new Vector3(0, 1.4f, 0));
                break;
            case "Aquarium":
                b.Add(Box(w, 0.6f, d, 0.06f), Palette.wood, new Vector3(0, 0.3f, 0));
                b.Add(MeshGenerator.Box(new Vector3(w - 0.1f, 0.8f, d - 0.1f)), c, new Vector3(0, 1.0f, 0), variation: 0.03f, material: Props.WaterMaterial);
                // The fish sit at x = -0.45, 0 and 0.45, the middle one 0.12 higher. The colour
                // array is indexed by i, so adding a fish needs a colour as well.
                for (int i = 0; i < 3; i++)
                    BuildingTemplates.Fish(b, new Vector3(-0.45f + i * 0.45f, 0.95f + 0.12f * (i % 2), -0.1f), 0.3f, new[] { Palette.roofOrange, Palette.coin, Palette.pink }[i]);
                break;
            case "PlantCactus":
                b.Add(MeshGenerator.Cylinder(0.3f, 0.4f, 12), a, new Vector3(0, 0.2f, 0));
                b.Add(MeshGenerator.Capsule(0.18f, 0.9f, 10, 3), c, new Vector3(0, 0.8f, 0));
                b.Add(MeshGenerator.Capsule(0.09f, 0.4f, 8, 3), c, new Vector3(0.22f, 0.85f, 0), rotation: Mathx.Euler(0, 0, -35));
                b.Add(Ball(0.07f), Palette.pink, new Vector3(0, 1.3f, 0), variation: 0f);
                break;
            case "PictureSun":
                b.Add(MeshGenerator.Cylinder(0.04f, 1.0f, 6), Palette.wood, new Vector3(0, 0.5f, 0.1f), rotation: Mathx.Euler(-10, 0, 0));
                b.Add(Box(0.9f, 0.75f, 0.08f, 0.05f), Palette.wood, new Vector3(0, 1.05f, 0));
                // Slightly thicker than the frame and moved forward, so its face is at z = -0.055
                // against the frame's -0.04. Level faces would flicker.
                b.Add(Box(0.78f, 0.63f, 0.09f, 0.04f), a, new Vector3(0, 1.05f, -0.01f), variation: 0.01f);
                b.Add(Ball(0.18f), c, new Vector3(0, 1.05f, -0.06f), new Vector3(1, 1, 0.4f), variation: 0f);
                break;
            case "RugRainbow":
                var rainbow = new[] { Palette.roofRed, Palette.roofOrange, Palette.coin, Palette.leavesLight, Palette.roofBlue, Palette.lilac };
                // Stacked discs, each 0.14 smaller in radius than the last, so only a ring of each
                // colour shows. Each is also 0.005 thicker, which lifts its top by 0.0025 above
                // the one around it; with equal thickness the tops would coincide and flicker.
                for (int i = 0; i < rainbow.Length; i++)
                    b.Add(MeshGenerator.Cylinder(1.0f - i * 0.14f, 0.03f + i * 0.005f, 28), rainbow[i], new Vector3(0, 0.02f, 0), variation: 0f);
                break;
            default: // PlantFern and anything new: a pot of leaves
                b.Add(MeshGenerator.Cylinder(0.3f, 0.45f, 12), a, new Vector3(0, 0.22f, 0));
                // Seven leaves at 51-degree steps make 357 degrees, almost a full circle, at
                // alternating heights of 0.75 and 0.85. The same yaw places and turns each leaf,
                // so they all lean alike relative to the pot.
                for (int i = 0; i < 7; i++)
                    b.Add(Ball(0.2f), c, new Vector3(0, 0.75f + 0.1f * (i % 2), 0) + Vector3.Transform(new Vector3(0.22f, 0, 0), Mathx.Euler(0, i * 51, 0)),
                        new Vector3(0.5f, 1.7f, 0.5f), Mathx.Euler(0, i * 51, 25), variation: 0.05f);
                break;
        }
        return b;
    }

    /// <summary>Hinged doors (wardrobes) or lid (the chest): "open" swings them out, "close" back.</summary>
    public static AnimatorController DoorsController(Transform piece)
    {
        // Clips are filled only for hinged children that exist when this runs, so one method
        // serves both chest and wardrobes. With none of them present the controller is still
        // returned, but its clips move nothing.
        var c = new AnimatorController("Doors");
        c.AddParameter(InteractiveFurniture.OPEN_TRIGGER, AnimatorControllerParameterType.Trigger);
        c.AddParameter(InteractiveFurniture.CLOSE_TRIGGER, AnimatorControllerParameterType.Trigger);
        var open = new ClipBuilder("open", 0.4f, false);
        var close = new ClipBuilder("close", 0.4f, false);
        var closed = new ClipBuilder("closed", 0.1f, false);
        if (piece.Find(LID) != null)
        {
            // Keys pair a fraction of the clip with an angle. The lid overshoots to -80 at 0.7 and
            // settles at -70, the angle from which the close clip starts; change the two together
            // or the lid will jump.
            open.Pose(LID, 'x', (0, 0), (0.7f, -80f), (1, -70f));
            close.Pose(LID, 'x', (0, -70f), (1, 0));
            closed.Pose(LID, 'x', (0, 0), (1, 0));
        }
        // The doors hinge on opposite sides, so the sign mirrors their swing: the left one goes to
        // 110 and settles at 100, the right one to -110 and -100.
        foreach (var (door, sign) in new[] { (DOOR_L, 1f), (DOOR_R, -1f) })
        {
            if (piece.Find(door) == null) continue;
            open.Pose(door, 'y', (0, 0), (0.7f, sign * 110f), (1, sign * 100f));
            close.Pose(door, 'y', (0, sign * 100f), (1, 0));
            closed.Pose(door, 'y', (0, 0), (1, 0));
        }
        var sm = c.layers[0].stateMachine;
        var rest = sm.AddState("Closed", closed.clipValue);
        var shut = sm.AddState("close", close.clipValue);
        var opened = sm.AddState("open", open.clipValue);
        // Starting in the still "Closed" state keeps a new piece from playing the closing swing.
        // The "close" state is a separate one, and its clip ends at the same angle of 0.
        sm.defaultState = rest;
        UIAnimations.OnTrigger(c, opened, InteractiveFurniture.OPEN_TRIGGER);
        UIAnimations.OnTrigger(c, shut, InteractiveFurniture.CLOSE_TRIGGER);
        return c;
    }

    static AnimatorController? breathing;

    /// <summary>A slow swell and settle of the whole model.</summary>
    public static AnimatorController Breathing
    {
        get
        {
            // Every piece that breathes shares this one controller, so altering it alters them
            // all.
            if (breathing != null) return breathing;
            var c = new AnimatorController("Breathing");
            var sm = c.layers[0].stateMachine;
            // Swells by 3 percent halfway through and returns to 1, so the first and last keys
            // match and the loop has no jump.
            var clip = UIAnimations.ScaleClip("Breathe", "", 2.4f, (0, 1), (0.5f, 1.03f), (1, 1));
            clip.wrapMode = WrapMode.Loop;
            sm.defaultState = sm.AddState("Breathe", clip);
            return breathing = c;
        }
    }

    /// <summary>Hinged doors on a wardrobe variant, or the lid of the chest.</summary>
    public static void AddDoors(HouseContent.Piece piece, Transform o, Vector3 size)
    {
        float w = size.X, h = size.Y, d = size.Z;
        if (piece.name == "ToyChest")
        {
            // The lid's origin is on its hinge line at the back edge, z = d/2 + 0.03, and the mesh
            // is pushed forward by the same amount. Closed, it is centred over the chest; turned,
            // it pivots at the back rather than about its middle.
            new ModelBuilder().Add(Box(w + 0.06f, 0.14f, d + 0.06f, 0.06f), piece.accent, new Vector3(0, 0, -d / 2 - 0.03f), variation: 0.02f)
                .Build(LID, o, new Vector3(0, 0.8f, d / 2 + 0.03f));
            return;
        }
        // Any piece other than the chest gets two doors. Each origin is on an outer edge, and dir
        // points from that hinge towards the middle of the front.
        foreach (var (name, hinge, dir) in new[] { (DOOR_L, -w / 2, 1f), (DOOR_R, w / 2, -1f) })
        {
            // The panel is centred a quarter of the width from its hinge. For w = 1.2 it is 0.55
            // wide and spans 0.025 to 0.575 from the hinge, leaving 0.05 between the closed doors.
            var door = new ModelBuilder().Add(Box(w / 2 - 0.05f, h - 0.15f, 0.06f, 0.04f), Palette.Lighter(piece.colour, 0.12f), new Vector3(dir * w / 4, 0, 0), variation: 0.02f);
            if (piece.name == "WardrobeStars")
                door.Add(PartShapes.Slab(PartShapes.Star(0.12f), 0.03f), piece.accent, new Vector3(dir * w / 4, h * 0.15f, -0.04f), rotation: Mathx.Euler(-90, 0, 0), variation: 0f);
            // Sits 0.12 short of the wardrobe's middle, near the door's free edge, and is part of
            // the door's mesh, so it swings along.
            door.Add(Ball(0.05f), piece.accent, new Vector3(dir * (w / 2 - 0.12f), 0, -0.04f), variation: 0f);
            // Half the panel's 0.06 thickness is added in front of -d/2, so its back lies flush
            // with the wardrobe's front.
            door.Build(name, o, new Vector3(hinge, h / 2, -d / 2 - 0.03f));
        }
    }

    /// <summary>The particle stream of a fire, a lava lamp or a tank, at the authored rate.</summary>
    public static SceneObject Stream(HouseContent.Piece piece, Transform parent)
    {
        // Lamp and tank have their own settings; any other name gets the fire's, set forward at z
        // = -0.3. The tank's stream is white instead of the piece's accent colour.
        SceneObject o = piece.name switch
        {
            "LavaLamp" => Effects.Drift(STREAM, parent, piece.accent, HouseContent.PARTICLE_RATE, 0.12f, new Vector3(0, 0.6f, 0), 0.15f),
            "Aquarium" => Effects.Drift(STREAM, parent, Palette.white, HouseContent.PARTICLE_RATE, 0.08f, new Vector3(0, 0.7f, 0), 0.35f),
            _ => Effects.Drift(STREAM, parent, piece.accent, HouseContent.PARTICLE_RATE, 0.5f, new Vector3(0, 0.45f, -0.3f), 0.6f),
        };
        return o;
    }
}

/// <summary>The pieces' sounds: knocks for doors, a click for switches, and the three loops (crackle, bubble, hum).</summary>
public static class FurnitureSounds
{
    /// <summary>
    /// Each clip is synthesised when first asked for and kept here, so all pieces reuse it. Loop
    /// fills the last three, and any kind other than the tank or the lamp gets the crackle.
    /// </summary>
    static AudioClip? open, close, on, off, crackle, bubble, hum;

    /// <summary>
    /// Opening rises in pitch and closing falls; the switch sounds likewise pair a higher tone for
    /// on with a lower one for off.
    /// </summary>
    public static AudioClip Open => open ??= AudioSynth.Sweep("furniture_open", 330, 520, 0.18f, Waveform.Triangle, volume: 0.35f);
    public static AudioClip Close => close ??= AudioSynth.Sweep("furniture_close", 440, 260, 0.15f, Waveform.Triangle, volume: 0.35f);
    public static AudioClip SwitchOn => on ??= AudioSynth.Tone("furniture_on", 660, 0.08f, Waveform.Sine, volume: 0.3f);
    public static AudioClip SwitchOff => off ??= AudioSynth.Tone("furniture_off", 440, 0.08f, Waveform.Sine, volume: 0.3f);

    /// <summary>The loop of a piece: the fire's soft crackle, the tank's bubbles, the lamp's hum.</summary>
    public static AudioClip Loop(string kind) => kind switch
    {
        "Aquarium" => bubble ??= AudioSynth.Melody("furniture_bubble", "C6 E6 G5 C6 D6 G5", 240f, Waveform.Sine, volume: 0.12f),
        "LavaLamp" => hum ??= AudioSynth.Chord("furniture_hum", new[] { 110f, 165f }, 1.5f, Waveform.Sine, volume: 0.1f),
        _ => crackle ??= AudioSynth.Noise("furniture_crackle", 1.2f, 1800f, volume: 0.12f),
    };
}
