/*
 * Builds room furniture in code from simple meshes such as boxes, cylinders and spheres. Model
 * picks a recipe by Kind, adds coloured parts to one new ModelBuilder and hands that back unbuilt,
 * so no state is kept between calls. Parts are placed from the piece's centre on the floor, with
 * fronts (counter panels, knobs, the fridge door) on the −z side and backs on +z. InteriorLayouts
 * chooses the kind and size of each piece and derives its occupied floor zone from the same size,
 * so a part that reaches past the size also reaches past the zone.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>The rooms' furniture as toy models, each standing on y = 0 and facing +z (into the room from the back wall).</summary>
public static class FurnitureModels
{
    /// <summary>
    /// Each value but None has its own case in Model. The switch has no default, so a value added
    /// here without a case gives an empty builder and no error.
    /// </summary>
    public enum Kind
    {
        /// <summary>
        /// None draws nothing. The bakery's oven uses it to keep its floor occupied while its model
        /// comes from a placement.
        /// </summary>
        None, Counter, BreadShelf, Table, Bed, Sofa, Fireplace, Wardrobe, Toilet, LaptopDesk, CarLift, Workbench, Tyres,
        SnackShelf, Fridge, Boxes, Plant, FishTank, Nets, Barrels, Bath, Shower, SweetsCounter, ClothesRack, Mirror,
    }

    /// <summary>
    /// The size is width, height and depth before any yaw; turning the piece is left to the caller.
    /// How far a recipe follows it differs: Toilet, Tyres, Boxes, Plant and Barrels ignore it,
    /// while Bed, Sofa and CarLift take width and depth but keep fixed heights. Changing the size
    /// of those in a layout moves the zone without moving the matching parts.
    /// </summary>
    public static ModelBuilder Model(Kind kind, Vector3 size)
    {
        var b = new ModelBuilder();
        // Half of w and d gives the piece's edges, because x and z are measured from its centre; y
        // is measured up from the floor.
        float w = size.X, h = size.Y, d = size.Z;
        switch (kind)
        {
            case Kind.Counter:
            case Kind.SweetsCounter:
                // The body stops 0.1 short of h to leave room for the slab, whose top then lies
                // exactly at h. Goods placed on a counter rely on that: with h = 1.0 they stand at
                // y = 1.05.
                b.Add(MeshGenerator.RoundedBox(new Vector3(w, h - 0.1f, d), 0.12f, 2), kind == Kind.Counter ? Palette.wood : Palette.Lighter(Palette.pink, 0.4f), new Vector3(0, (h - 0.1f) / 2, 0), variation: 0.03f);
                b.Add(MeshGenerator.RoundedBox(new Vector3(w + 0.15f, 0.1f, d + 0.15f), 0.04f, 1), Palette.white, new Vector3(0, h - 0.05f, 0), variation: 0.01f);
                // Four equal panels, each centred in its quarter of the width. With w = 4.2 the
                // centres are −1.575, −0.525, 0.525 and 1.575 and each panel is 0.9 wide, leaving
                // gaps of 0.15. They stick out a little from the front so that they don't share
                // its surface.
                for (int i = 0; i < 4; i++)
                    b.Add(MeshGenerator.RoundedBox(new Vector3(w / 4 - 0.15f, h * 0.5f, 0.05f), 0.05f, 1), kind == Kind.Counter ? Palette.Lighter(Palette.wood, 0.15f) : Palette.pink,
                        new Vector3(-w / 2 + w / 8 + i * w / 4, h * 0.4f, -d / 2 - 0.02f), variation: 0.02f);
                break;
            case Kind.BreadShelf:
            case Kind.SnackShelf:
                // An open shelf: back, sides and top, the goods on three boards.
                b.Add(MeshGenerator.RoundedBox(new Vector3(w, h, 0.1f), 0.04f, 1), Palette.Darker(Palette.wood, 0.1f), new Vector3(0, h / 2, d / 2 - 0.05f), variation: 0.03f);
                // The sides are moved in by half their 0.1 thickness, so their outer faces end at
                // the full width.
                foreach (float x in new[] { -w / 2 + 0.05f, w / 2 - 0.05f })
                    b.Add(MeshGenerator.RoundedBox(new Vector3(0.1f, h, d), 0.04f, 1), Palette.wood, new Vector3(x, h / 2, 0), variation: 0.03f);
                b.Add(MeshGenerator.RoundedBox(new Vector3(w, 0.1f, d), 0.04f, 1), Palette.wood, new Vector3(0, h - 0.05f, 0), variation: 0.03f);
                for (int row = 0; row < 3; row++)
                {
                    // Dividing by 2.6 rather than 2 keeps the third board well below the top, with
                    // room for its goods. With h = 1.8 the boards are at 0.4, 0.9 and 1.4, under a
                    // top that starts at 1.7.
                    float y = 0.4f + row * (h - 0.5f) / 2.6f;
                    b.Add(MeshGenerator.Box(new Vector3(w - 0.1f, 0.06f, d - 0.1f)), Palette.Lighter(Palette.wood, 0.25f), new Vector3(0, y, -0.06f), variation: 0.02f);
                    for (int i = 0; i < 5; i++)
                    {
                        // Five goods spread evenly, the outer ones 0.3 in from the edges: w = 3.4
                        // gives x = −1.4, −0.7, 0, 0.7 and 1.4. The 0.15 lift rests a loaf of
                        // radius 0.12 on the board, whose upper face is 0.03 above y.
                        var at = new Vector3(-w / 2 + 0.3f + i * (w - 0.6f) / 4, y + 0.15f, -0.1f);
                        if (kind == Kind.BreadShelf)
                            b.Add(MeshGenerator.Capsule(0.12f, 0.4f, 8, 3), Palette.Lighter(Palette.wood, 0.2f), at, rotation: Mathx.Euler(0, 0, 90), variation: 0.03f);
                        else
                            b.Add(MeshGenerator.RoundedBox(new Vector3(0.22f, 0.28f, 0.12f), 0.04f, 1), new[] { Palette.roofRed, Palette.coin, Palette.roofBlue, Palette.pink, Palette.leavesLight }[(i + row) % 5], at + new Vector3(0, 0.04f, 0), variation: 0.02f);
                    }
                }
                break;
            case Kind.Table:
                // The top is centred on h, so its surface is 0.05 higher: 0.85 for h = 0.8, the
                // height at which the bakery lays its bananas. Being round, it takes its size from
                // w alone and expects a square footprint.
                b.Add(MeshGenerator.Cylinder(w / 2, 0.1f, 16), Palette.white, new Vector3(0, h, 0), variation: 0.01f);
                b.Add(MeshGenerator.Cylinder(0.08f, h, 8), Palette.wood, new Vector3(0, h / 2, 0));
                b.Add(MeshGenerator.Cylinder(0.35f, 0.06f, 12), Palette.wood, new Vector3(0, 0.03f, 0));
                b.Add(MeshGenerator.Cylinder(0.1f, 0.12f, 10), Palette.pink, new Vector3(0.1f, h + 0.1f, 0), variation: 0f);
                break;
            case Kind.Bed:
                // The layers overlap slightly in height, so no gap shows between them: the frame
                // ends at 0.375, the mattress runs from 0.34 to 0.56 and the blanket from 0.52 to
                // 0.62.
                b.Add(MeshGenerator.RoundedBox(new Vector3(w, 0.35f, d), 0.1f, 1), Palette.wood, new Vector3(0, 0.2f, 0), variation: 0.03f);
                b.Add(MeshGenerator.RoundedBox(new Vector3(w - 0.1f, 0.22f, d - 0.15f), 0.1f, 2), Palette.white, new Vector3(0, 0.45f, 0), variation: 0.01f);
                // The blanket is shifted toward the foot to leave the pillow uncovered. With d =
                // 2.4 it covers z from −1.152 to 0.288, and the pillow starts at 0.65.
                b.Add(MeshGenerator.RoundedBox(new Vector3(w - 0.05f, 0.1f, d * 0.6f), 0.05f, 2), Palette.roofBlue, new Vector3(0, 0.57f, -d * 0.18f), variation: 0.02f);
                b.Add(MeshGenerator.RoundedBox(new Vector3(w * 0.6f, 0.18f, 0.4f), 0.09f, 2), Palette.wall, new Vector3(0, 0.62f, d / 2 - 0.35f), variation: 0.01f);
                b.Add(MeshGenerator.RoundedBox(new Vector3(w, 0.9f, 0.15f), 0.07f, 1), Palette.Darker(Palette.wood, 0.1f), new Vector3(0, 0.45f, d / 2), variation: 0.03f);
                break;
            case Kind.Sofa:
                // Seat, back and arms have fixed heights; only their length and depth follow the
                // size. The back and arms sit inside the footprint, so the seat is narrower than w
                // by 0.6.
                b.Add(MeshGenerator.RoundedBox(new Vector3(w, 0.45f, d), 0.15f, 2), Palette.roofOrange, new Vector3(0, 0.3f, 0), variation: 0.02f);
                b.Add(MeshGenerator.RoundedBox(new Vector3(w, 0.6f, 0.3f), 0.14f, 2), Palette.roofOrange, new Vector3(0, 0.6f, d / 2 - 0.15f), variation: 0.02f);
                foreach (float x in new[] { -w / 2 + 0.15f, w / 2 - 0.15f })
                    b.Add(MeshGenerator.RoundedBox(new Vector3(0.3f, 0.35f, d), 0.14f, 2), Palette.Darker(Palette.roofOrange, 0.08f), new Vector3(x, 0.6f, 0), variation: 0.02f);
                b.Add(MeshGenerator.RoundedBox(new Vector3(0.45f, 0.4f, 0.15f), 0.12f, 2), Palette.coin, new Vector3(-w / 4, 0.7f, d / 2 - 0.35f), rotation: Mathx.Euler(-10, 10, 0), variation: 0.02f);
                break;
            case Kind.Fireplace:
                b.Add(MeshGenerator.RoundedBox(new Vector3(w, h, d), 0.12f, 2), Palette.rock, new Vector3(0, h / 2, 0), variation: 0.06f);
                // The opening is a dark box set into the front, not a hole. It stands 0.05 proud
                // of the stone so that it isn't hidden inside it.
                b.Add(MeshGenerator.RoundedBox(new Vector3(w * 0.55f, h * 0.5f, 0.2f), 0.12f, 2), Palette.Darker(Palette.trunk, 0.5f), new Vector3(0, h * 0.3f, -d / 2 + 0.05f), variation: 0f);
                b.Add(MeshGenerator.RoundedBox(new Vector3(w + 0.2f, 0.12f, d + 0.15f), 0.05f, 1), Palette.wood, new Vector3(0, h, 0), variation: 0.02f);
                // The x offset also sets the yaw, so the logs lie at different angles: −0.2 gives
                // −30° and 0.15 gives 22.5°. The 90° roll lays the upright cylinders down.
                foreach (float x in new[] { -0.2f, 0.15f })
                    b.Add(MeshGenerator.Cylinder(0.08f, 0.6f, 8), Palette.trunk, new Vector3(x, 0.15f, -d / 2 + 0.2f), rotation: Mathx.Euler(0, 30 * x * 5, 90));
                break;
            case Kind.Wardrobe:
                b.Add(MeshGenerator.RoundedBox(new Vector3(w, h, d), 0.1f, 2), Palette.wood, new Vector3(0, h / 2, 0), variation: 0.03f);
                // A thin dark strip down the middle makes the single box read as two doors, with a
                // knob on either side of it.
                b.Add(MeshGenerator.Box(new Vector3(0.03f, h - 0.2f, 0.02f)), Palette.Darker(Palette.wood, 0.3f), new Vector3(0, h / 2, -d / 2 - 0.01f), variation: 0f);
                foreach (float x in new[] { -0.1f, 0.1f })
                    b.Add(MeshGenerator.Sphere(0.05f, 6, 4), Palette.coin, new Vector3(x, h * 0.55f, -d / 2 - 0.03f), variation: 0f);
                break;
            case Kind.Toilet:
                // Every measure here is fixed; the size in the layout serves only the footprint.
                b.Add(MeshGenerator.Cylinder(0.26f, 0.45f, 14), Palette.white, new Vector3(0, 0.22f, -0.05f), variation: 0.01f);
                b.Add(MeshGenerator.Cylinder(0.28f, 0.06f, 14), Palette.waterRim, new Vector3(0, 0.47f, -0.05f), variation: 0f);
                b.Add(MeshGenerator.RoundedBox(new Vector3(0.55f, 0.5f, 0.22f), 0.08f, 2), Palette.white, new Vector3(0, 0.65f, 0.28f), variation: 0.01f);
                break;
            case Kind.LaptopDesk:
                b.Add(MeshGenerator.RoundedBox(new Vector3(w, 0.08f, d), 0.03f, 1), Palette.wood, new Vector3(0, h, 0), variation: 0.03f);
                // The legs are two full-height side panels, moved in from the ends so that the
                // desk top overhangs them.
                foreach (float x in new[] { -w / 2 + 0.1f, w / 2 - 0.1f })
                    b.Add(MeshGenerator.Box(new Vector3(0.08f, h, d - 0.1f)), Palette.Darker(Palette.wood, 0.1f), new Vector3(x, h / 2, 0), variation: 0.02f);
                b.Add(MeshGenerator.RoundedBox(new Vector3(0.6f, 0.03f, 0.4f), 0.01f, 1), Palette.rock, new Vector3(0, h + 0.05f, -0.05f), variation: 0f);
                b.Add(MeshGenerator.RoundedBox(new Vector3(0.6f, 0.4f, 0.03f), 0.02f, 1), Palette.rock, new Vector3(0, h + 0.25f, 0.16f), rotation: Mathx.Euler(-10, 0, 0), variation: 0f);
                // The lit panel shares the lid's tilt and height but lies 0.02 nearer the front.
                // Change both together, or the lid will cover part of it.
                b.Add(MeshGenerator.Box(new Vector3(0.52f, 0.32f, 0.01f)), Palette.Lighter(Palette.waterRim, 0.3f), new Vector3(0, h + 0.25f, 0.14f), rotation: Mathx.Euler(-10, 0, 0), variation: 0f, material: Props.GlowMaterial);
                break;
            case Kind.CarLift:
                b.Add(MeshGenerator.RoundedBox(new Vector3(w, 0.12f, d), 0.05f, 1), Palette.coin, new Vector3(0, 0.06f, 0), variation: 0.02f);
                // Six dark strips across the platform: w = 2.6 puts them 0.42 apart from −1.05 to
                // 1.05. They are 0.13 high against the platform's 0.12, which keeps the two top
                // faces from flickering through each other.
                for (int i = 0; i < 6; i++)
                    b.Add(MeshGenerator.Box(new Vector3(0.35f, 0.13f, d)), Palette.text, new Vector3(-w / 2 + 0.25f + i * (w - 0.5f) / 5, 0.065f, 0), rotation: Mathx.Euler(0, 0, 0), variation: 0f);
                // The posts stand outside the platform and reach 0.2 past each side of the
                // footprint, so the occupied zone doesn't include all of them. Their 2.2 height
                // doesn't depend on h.
                foreach (float x in new[] { -w / 2 - 0.1f, w / 2 + 0.1f })
                    b.Add(MeshGenerator.RoundedBox(new Vector3(0.2f, 2.2f, 0.3f), 0.06f, 1), Palette.roofRed, new Vector3(x, 1.1f, 0), variation: 0.02f);
                break;
            case Kind.Workbench:
                b.Add(MeshGenerator.RoundedBox(new Vector3(w, 0.12f, d), 0.04f, 1), Palette.wood, new Vector3(0, h, 0), variation: 0.03f);
                b.Add(MeshGenerator.RoundedBox(new Vector3(w - 0.2f, h - 0.1f, d - 0.2f), 0.06f, 1), Palette.roofBlue, new Vector3(0, (h - 0.1f) / 2, 0), variation: 0.02f);
                // The tool board starts 0.2 above the centre of the bench top and ends at h + 1.4,
                // so the piece is taller than its size says.
                b.Add(MeshGenerator.RoundedBox(new Vector3(w, 1.2f, 0.06f), 0.03f, 1), Palette.Lighter(Palette.wood, 0.3f), new Vector3(0, h + 0.8f, d / 2 - 0.03f), variation: 0.02f);
                // The tools' backs touch the board's front face at d / 2 − 0.06. Their x positions
                // are fixed, so the bench has to stay wide enough for ±0.7 and the tilt.
                foreach (var (x, c) in new[] { (-0.7f, Palette.roofRed), (0f, Palette.coin), (0.7f, Palette.rock) })
                    b.Add(MeshGenerator.RoundedBox(new Vector3(0.12f, 0.6f, 0.06f), 0.03f, 1), c, new Vector3(x, h + 0.8f, d / 2 - 0.09f), rotation: Mathx.Euler(0, 0, 15), variation: 0.02f);
                break;
            case Kind.Tyres:
                // Three rings with their centres 0.32 apart, at 0.16, 0.48 and 0.80. The torus
                // needs no rotation because it already lies flat.
                for (int i = 0; i < 3; i++)
                    b.Add(PlayerSkinContent.Torus(0.32f, 0.15f, 16, 8), Palette.text, new Vector3(0, 0.16f + i * 0.32f, 0), variation: 0.02f);
                break;
            case Kind.Fridge:
                b.Add(MeshGenerator.RoundedBox(new Vector3(w, h, d), 0.12f, 2), Palette.white, new Vector3(0, h / 2, 0), variation: 0.01f);
                // The door panel is raised by 0.1, which leaves a taller strip of white below it
                // than above. With h = 2.0 it runs from 0.3 to 1.9.
                b.Add(MeshGenerator.RoundedBox(new Vector3(w - 0.2f, h - 0.4f, 0.04f), 0.05f, 1), Palette.Lighter(Palette.waterRim, 0.4f), new Vector3(0, h / 2 + 0.1f, -d / 2 - 0.01f), variation: 0f);
                for (int i = 0; i < 4; i++)
                    b.Add(MeshGenerator.Cylinder(0.08f, 0.26f, 8), i % 2 == 0 ? Palette.roofRed : Palette.leavesLight, new Vector3(-0.4f + i * 0.27f, h * 0.6f, -0.05f), variation: 0.02f);
                break;
            case Kind.Boxes:
                b.Add(MeshGenerator.RoundedBox(new Vector3(0.8f, 0.7f, 0.8f), 0.05f, 1), Palette.Lighter(Palette.wood, 0.35f), new Vector3(-0.4f, 0.35f, 0), variation: 0.03f);
                b.Add(MeshGenerator.RoundedBox(new Vector3(0.7f, 0.6f, 0.7f), 0.05f, 1), Palette.Lighter(Palette.wood, 0.25f), new Vector3(0.42f, 0.3f, 0.05f), rotation: Mathx.Euler(0, 15, 0), variation: 0.03f);
                // The small box rests on the left one: its centre at 0.95 less half its 0.5 height
                // gives 0.70, the left box's top. Moving or resizing that box means moving this
                // one too.
                b.Add(MeshGenerator.RoundedBox(new Vector3(0.55f, 0.5f, 0.55f), 0.05f, 1), Palette.Lighter(Palette.wood, 0.4f), new Vector3(-0.3f, 0.95f, 0.05f), rotation: Mathx.Euler(0, -10, 0), variation: 0.03f);
                break;
            case Kind.Plant:
                b.Add(MeshGenerator.Cylinder(0.3f, 0.45f, 12), Palette.roofOrange, new Vector3(0, 0.22f, 0), variation: 0.02f);
                // Five tall, narrow leaves in a ring of radius 0.15, 72° apart. Heights alternate
                // between 0.70 and 0.85 so that the tuft looks uneven.
                for (int i = 0; i < 5; i++)
                    b.Add(MeshGenerator.Sphere(0.22f, 8, 6), Palette.leaves, new Vector3(0, 0.7f + 0.15f * (i % 2), 0) + Vector3.Transform(new Vector3(0.15f, 0, 0), Mathx.Euler(0, i * 72, 0)), new Vector3(0.7f, 1.6f, 0.7f), variation: 0.05f);
                break;
            case Kind.FishTank:
                b.Add(MeshGenerator.RoundedBox(new Vector3(w, 0.7f, d), 0.08f, 1), Palette.wood, new Vector3(0, 0.35f, 0), variation: 0.03f);
                // The water stands on the 0.7 high cabinet and ends 0.05 below h. With h = 1.6 it
                // is 0.85 high, from 0.70 to 1.55; h has to be above 0.75 or its height is no
                // longer positive.
                b.Add(MeshGenerator.Box(new Vector3(w - 0.1f, h - 0.75f, d - 0.1f)), Palette.water, new Vector3(0, 0.7f + (h - 0.75f) / 2, 0), variation: 0.03f, material: Props.WaterMaterial);
                // The fish are added to this same builder, so they become part of the tank's
                // model. The colour list needs one entry for each pass of the loop.
                for (int i = 0; i < 3; i++)
                    BuildingTemplates.Fish(b, new Vector3(-0.7f + i * 0.7f, 1.05f + 0.12f * (i % 2), -0.1f), 0.35f, new[] { Palette.roofOrange, Palette.coin, Palette.pink }[i]);
                break;
            case Kind.Nets:
                // Spheres flattened to 0.3 in z pass for hanging bundles. The outer two reach
                // exactly up to the rail at 2.2; the middle one hangs 0.2 lower.
                for (int i = 0; i < 3; i++)
                    b.Add(MeshGenerator.Sphere(0.5f, 10, 6), Palette.Lighter(Palette.wood, 0.5f), new Vector3(-1 + i, 1.5f - 0.2f * (i % 2), 0), new Vector3(1, 1.4f, 0.3f), variation: 0.05f);
                b.Add(MeshGenerator.Cylinder(0.06f, w, 8), Palette.wood, new Vector3(0, 2.2f, 0), rotation: Mathx.Euler(0, 0, 90));
                // These rings are turned 90° about x to stand upright and face the room. Like the
                // bundles they have fixed positions, so only the rail follows w and the piece
                // suits a width of about 3.
                foreach (var (x, c) in new[] { (-1.2f, Palette.roofRed), (1.2f, Palette.white) })
                    b.Add(PlayerSkinContent.Torus(0.25f, 0.08f, 14, 6), c, new Vector3(x, 0.9f, -0.1f), rotation: Mathx.Euler(90, 0, 0), variation: 0f);
                break;
            case Kind.Barrels:
                foreach (float z in new[] { -0.45f, 0.45f })
                {
                    b.Add(MeshGenerator.Cylinder(0.42f, 0.9f, 12), Palette.wood, new Vector3(0, 0.45f, z), variation: 0.03f);
                    // The hoops are 0.01 wider in radius than the barrel, otherwise they would
                    // vanish into its side.
                    foreach (float y in new[] { 0.2f, 0.7f })
                        b.Add(MeshGenerator.Cylinder(0.43f, 0.06f, 12), Palette.rock, new Vector3(0, y, z), variation: 0f);
                }
                break;
            case Kind.Bath:
                // The tub is lifted by 0.1 to show the feet, so its rim is at h + 0.1 rather than
                // h.
                b.Add(MeshGenerator.RoundedBox(new Vector3(w, h, d), 0.3f, 3), Palette.white, new Vector3(0, h / 2 + 0.1f, 0), variation: 0.01f);
                b.Add(MeshGenerator.RoundedBox(new Vector3(w - 0.3f, 0.05f, d - 0.3f), 0.02f, 1), Palette.waterRim, new Vector3(0, h + 0.06f, 0), variation: 0.02f);
                // Foam: bubbles alternate between radius 0.15 and 0.20 and between two z
                // positions. Their x positions are fixed from −0.8 to 0.8, so a much shorter tub
                // would leave some outside.
                for (int i = 0; i < 5; i++)
                    b.Add(MeshGenerator.Sphere(0.15f + 0.05f * (i % 2), 8, 6), Palette.white, new Vector3(-0.8f + i * 0.4f, h + 0.15f, -0.1f + 0.15f * (i % 2)), variation: 0f);
                foreach (float x in new[] { -w / 2 + 0.3f, w / 2 - 0.3f })
                    foreach (float z in new[] { -d / 2 + 0.25f, d / 2 - 0.25f })
                        b.Add(MeshGenerator.Sphere(0.1f, 6, 4), Palette.coin, new Vector3(x, 0.06f, z), variation: 0f);
                break;
            case Kind.Shower:
                b.Add(MeshGenerator.RoundedBox(new Vector3(w, 0.12f, d), 0.05f, 1), Palette.Lighter(Palette.waterRim, 0.4f), new Vector3(0, 0.06f, 0), variation: 0.01f);
                b.Add(MeshGenerator.Cylinder(0.05f, h, 8), Palette.rock, new Vector3(0, h / 2, d / 2 - 0.1f), variation: 0f);
                b.Add(MeshGenerator.Cylinder(0.22f, 0.08f, 12), Palette.rock, new Vector3(0, h, d / 2 - 0.35f), variation: 0f);
                // The arm runs from d / 2 − 0.37 to d / 2 − 0.07, which joins the pipe at d / 2 −
                // 0.1 to the head at d / 2 − 0.35. Move the three together.
                b.Add(MeshGenerator.Box(new Vector3(0.04f, 0.04f, 0.3f)), Palette.rock, new Vector3(0, h, d / 2 - 0.22f), variation: 0f);
                break;
            case Kind.ClothesRack:
            {
                // Chunky wooden frame on round feet; each garment hangs from a hook on the rail.
                const float pole = 0.08f;
                // The cylinder is turned 90° to lie along x, and its extra 0.1 carries the rail
                // past the centres of the end posts.
                b.Add(MeshGenerator.Cylinder(pole, w + 0.1f, 12), Palette.wood, new Vector3(0, h, 0), rotation: Mathx.Euler(0, 0, 90), variation: 0.02f);
                foreach (float x in new[] { -w / 2, w / 2 })
                {
                    b.Add(MeshGenerator.Cylinder(pole, h, 12), Palette.wood, new Vector3(x, h / 2, 0), variation: 0.02f);
                    b.Add(MeshGenerator.RoundedBox(new Vector3(0.3f, 0.1f, d * 0.7f), 0.05f, 1), Palette.Darker(Palette.wood, 0.1f), new Vector3(x, 0.05f, 0), variation: 0.02f);
                }
                for (int i = 0; i < 5; i++)
                {
                    // Garments are spread evenly, 0.4 in from each post. With w = 2.2 they are
                    // 0.35 apart and 0.34 wide, so they just clear each other; below about w =
                    // 2.16 they would overlap.
                    float x = -w / 2 + 0.4f + i * (w - 0.8f) / 4;
                    b.Add(MeshGenerator.Cylinder(0.03f, 0.16f, 8), Palette.rock, new Vector3(x, h - 0.08f, 0), variation: 0f);
                    // The hook ends at h − 0.16, where the garment's top begins; 0.36 is half its
                    // height. With h = 1.6 it hangs from 1.44 down to 0.72. The five colours match
                    // the loop's five passes.
                    b.Add(MeshGenerator.RoundedBox(new Vector3(0.34f, 0.72f, 0.12f), 0.08f, 1), new[] { Palette.pink, Palette.roofBlue, Palette.coin, Palette.lilac, Palette.leavesLight }[i],
                        new Vector3(x, h - 0.16f - 0.36f, 0), variation: 0.02f);
                }
                break;
            }
            case Kind.Mirror:
                b.Add(MeshGenerator.RoundedBox(new Vector3(w, h, 0.12f), 0.3f, 3), Palette.coin, new Vector3(0, h / 2 + 0.1f, 0), variation: 0.02f);
                // The glass is thicker than the frame and shifted forward, so its face stands 0.02
                // in front while the backs stay level. Without that the gold frame, which is a
                // full slab, would cover it.
                b.Add(MeshGenerator.RoundedBox(new Vector3(w - 0.25f, h - 0.25f, 0.14f), 0.25f, 3), Palette.Lighter(Palette.waterRim, 0.3f), new Vector3(0, h / 2 + 0.1f, -0.01f), variation: 0.02f, material: Props.GlowMaterial);
                // Two glints placed just in front of the glass; their heights follow h but their x
                // positions are fixed.
                foreach (var p in new[] { new Vector3(-0.3f, h * 0.75f, -0.09f), new Vector3(0.25f, h * 0.4f, -0.09f) })
                    b.Add(MeshGenerator.Sphere(0.08f, 6, 4), Palette.white, p, variation: 0f, material: Props.GlowMaterial);
                break;
        }
        // Nothing has been built into the scene yet: the caller can still add parts before it
        // calls Build with a name, parent and position.
        return b;
    }
}
