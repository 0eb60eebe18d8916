/*
 * Describes each interior as data: furniture, doors, people, items and named spots, with no scene
 * objects made here. Of is the way in: it looks in the cache, otherwise calls the room's own
 * method, which starts from Room and F and then adds placements and further doors. Finish runs
 * last, turning all the furniture into occupied zones, and the result is cached. Later calls
 * return that same object with its lists, so a change made to it by a caller stays for the rest of
 * the run.
 */
using System.Numerics;
using static Game.SceneList;

namespace Game;

/// <summary>One piece of furniture: where it stands, its footprint (x, height, z before its yaw), its look, whether it is used.</summary>
public sealed record Furniture(string name, Vector3 position, float yaw, Vector3 size, FurnitureModels.Kind kind, bool usable = false, float radius = 1.5f);

/// <summary>A room: its furniture (each over an occupied zone), its layout (doors, people, items, spots) and its rug's colour.</summary>
public sealed record RoomLayout(SCENE_INDEX index, List<Furniture> furniture, SceneLayout layout, Engine.Color rug);

/// <summary>
/// The interiors' numbers. Every room is about 10 × 8 round the origin, the exit to the town map at
/// its front (−z) with the way in along +z, the back wall at z = 4; the spots where other scenes hand
/// the player over stay free.
/// </summary>
public static class InteriorLayouts
{
    /// <summary>
    /// The room reaches from −5 to 5 in x and from −4 to 4 in z; positions below are written as
    /// plain numbers against these limits and don't follow a change here.
    /// </summary>
    public const float HALF_WIDTH = 5f, HALF_DEPTH = 4f, WALL_HEIGHT = 3f;
    /// <summary>
    /// Set 0.7 in from the front edge at z = −4. Room puts a door here for every interior.
    /// </summary>
    public static readonly Vector3 exit = new(0, 0, -3.3f);

    /// <summary>Where a scene hands the player back into a room (Parts' numbers): kept free of furniture.</summary>
    public static readonly Dictionary<SCENE_INDEX, Vector3> handOverSpots = new()
    {
        [SCENE_INDEX.MAIN_HOUSE] = new Vector3(1, 0, 0.5f),
        [SCENE_INDEX.GARAGE] = new Vector3(2.25f, 0, -0.25f),
        [SCENE_INDEX.MALL] = new Vector3(0, 0, 0.8f),
        [SCENE_INDEX.GUEST_HOUSE] = new Vector3(1, 0, 2),
    };

    /// <summary>
    /// Names under which spots are stored in a layout. HAND_OVER exists only in rooms listed in
    /// handOverSpots; the other two only in the main house.
    /// </summary>
    public const string HAND_OVER = "HandOver";
    public const string DECOR_SPOT = "DecorSpot";
    public const string PET_CORNER = "PetCorner";

    /// <summary>
    /// Filled by Of on first request, with finished rooms only.
    /// </summary>
    static readonly Dictionary<SCENE_INDEX, RoomLayout> cache = new();

    /// <summary>
    /// Returns the finished room for an index, building it the first time. An index that isn't one
    /// of the eight interiors throws and leaves the cache unchanged.
    /// </summary>
    public static RoomLayout Of(SCENE_INDEX index)
    {
        if (cache.TryGetValue(index, out var room)) return room;
        room = index switch
        {
            SCENE_INDEX.BAKERY => Bakery(),
            SCENE_INDEX.MAIN_HOUSE => MainHouse(),
            SCENE_INDEX.GARAGE => Garage(),
            SCENE_INDEX.FUEL_STATION => FuelStation(),
            SCENE_INDEX.GUEST_HOUSE => GuestHouse(),
            SCENE_INDEX.FISHING_HUT => FishingHut(),
            SCENE_INDEX.BATH_HOUSE => BathHouse(),
            SCENE_INDEX.MALL => Mall(),
            _ => throw new ArgumentException("InteriorLayouts: no room " + (int)index, nameof(index)),
        };
        // This has to wait until the room's method is done, because a method may add furniture
        // after Room returns, as the bakery does with its oven. It must also run only once per
        // room, since a second pass would add every zone again.
        Finish(room);
        cache[index] = room;
        return room;
    }

    /// <summary>
    /// Starts a room with the exit as its first door. The furniture is copied from the params array
    /// into a List so that more can be added afterwards.
    /// </summary>
    static RoomLayout Room(SCENE_INDEX index, Engine.Color rug, params Furniture[] furniture)
    {
        var layout = new SceneLayout();
        layout.doors.Add(new DoorSpec(exit, 0, SCENE_INDEX.MAIN_MAP));
        return new RoomLayout(index, new List<Furniture>(furniture), layout, rug);
    }

    /// <summary>Each piece's footprint becomes an occupied zone; the hand-over spot is named.</summary>
    static void Finish(RoomLayout room)
    {
        foreach (var f in room.furniture)
        {
            // Low edges are moved up by 0.3 and high edges down by 0.3 before rounding. The bakery
            // counter covers x −1.6 to 2.6 and z 1.1 to 2.1, which gives cells −1 to 2 and 1 to 2.
            // A piece thinner than 0.6 has to lie close to a whole number, as the nets and the
            // mirror do at z = 3.7 (both edges give 4), or its low cell can come out above its
            // high one.
            var (x0, x1, z0, z1) = Footprint(f);
            room.layout.zones.Add(new ZoneSpec(f.name, Cell(x0, true), Cell(x1, false), Cell(z0, true), Cell(z1, false), false, false));
        }
        // Rooms without an entry, such as the bakery, simply get no such spot.
        if (handOverSpots.TryGetValue(room.index, out var spot)) room.layout.spots.Add(new SpotSpec(HAND_OVER, spot));
    }

    /// <summary>The piece's extent on the floor, turned by its yaw (quarter turns).</summary>
    public static (float x0, float x1, float z0, float z1) Footprint(Furniture f)
    {
        // An odd number of quarter turns swaps width and depth. The sofa, 2.2 by 1.0 at yaw 270,
        // is three turns, so it covers x 2.8 to 3.8 and z 0.9 to 3.1. Other angles are rounded to
        // the nearest quarter turn.
        bool turned = ((int)MathF.Round(f.yaw / 90f) & 1) == 1;
        float hx = (turned ? f.size.Z : f.size.X) * 0.5f, hz = (turned ? f.size.X : f.size.Z) * 0.5f;
        return (f.position.X - hx, f.position.X + hx, f.position.Z - hz, f.position.Z + hz);
    }

    // The cells a footprint covers for the most part (a sliver over a cell's edge leaves it free).
    static int Cell(float edge, bool low) => (int)MathF.Round(low ? edge + 0.3f : edge - 0.3f, MidpointRounding.ToEven);

    /// <summary>
    /// Shorthand for the tables below: x and z of the centre on the floor, then yaw, then width,
    /// height and depth.
    /// </summary>
    static Furniture F(string name, float x, float z, float yaw, float w, float h, float d, FurnitureModels.Kind kind, bool usable = false, float radius = 1.5f) =>
        new(name, new Vector3(x, 0, z), yaw, new Vector3(w, h, d), kind, usable, radius);

    static RoomLayout Bakery()
    {
        var r = Room(SCENE_INDEX.BAKERY, Engine.UI.Palette.pink,
            F("Counter", 0.5f, 1.6f, 0, 4.2f, 1.0f, 1.0f, FurnitureModels.Kind.Counter),
            F("Shelf", -3.8f, 3.4f, 0, 2.2f, 2.2f, 0.8f, FurnitureModels.Kind.BreadShelf),
            F("Table", -3.2f, -1.2f, 0, 1.3f, 0.8f, 1.3f, FurnitureModels.Kind.Table));
        // Its door toward the room.
        r.layout.placements.Add(new Placement(MiscTemplates.OVEN, new Vector3(3.4f, 0, 3.2f), 180));
        // Reserves the floor under the oven placed above; Kind.None keeps a second model from
        // being drawn. Yaw 0 gives the same footprint as the placement's 180, but the position has
        // to be kept equal by hand.
        r.furniture.Add(F("Oven", 3.4f, 3.2f, 0, 1.6f, 1.4f, 1.2f, FurnitureModels.Kind.None));
        // Stands behind the counter, whose back edge is at z = 2.1, and is turned 180° to look out
        // over it into the room.
        r.layout.placements.Add(new Placement(CharacterTemplates.FOLDER + "Baker", new Vector3(0.5f, 0, 2.6f), 180));
        // The goods stand at 1.05, just over the counter's top at 1.0, and within its span of −1.6
        // to 2.6. Moving or lowering the counter means moving them too.
        foreach (var (kind, x) in new[] { ("CAKE", -0.9f), ("CUPCAKE", 0.1f), ("PIE", 1.0f), ("BREAD", 1.9f) })
            r.layout.placements.Add(new Placement(ItemTemplates.PathOf(kind), new Vector3(x, 1.05f, 1.5f), 0));
        // Bananas on the table, for the oven.
        foreach (var (x, z) in new[] { (-3.45f, -1.0f), (-2.95f, -1.35f) })
            r.layout.placements.Add(new Placement(ItemTemplates.PathOf("BANNANA"), new Vector3(x, 0.85f, z), 30));
        return r;
    }

    static RoomLayout MainHouse()
    {
        // Every piece here is usable, with the default radius of 1.5. The middle of the room stays
        // open for the hand-over spot at (1, 0, 0.5).
        var r = Room(SCENE_INDEX.MAIN_HOUSE, Engine.UI.Palette.lilac,
            F("Bed", -3.6f, 2.6f, 0, 1.6f, 0.7f, 2.4f, FurnitureModels.Kind.Bed, true),
            F("Sofa", 3.3f, 2.0f, 270, 2.2f, 0.9f, 1.0f, FurnitureModels.Kind.Sofa, true),
            F("Fireplace", 0.2f, 3.55f, 0, 2.0f, 1.6f, 0.8f, FurnitureModels.Kind.Fireplace, true),
            F("Wardrobe", -1.9f, 3.5f, 0, 1.4f, 2.3f, 0.8f, FurnitureModels.Kind.Wardrobe, true),
            F("Toilet", 4.4f, -1.2f, 270, 0.7f, 0.9f, 0.8f, FurnitureModels.Kind.Toilet, true),
            F("Desk", -4.2f, -1.0f, 90, 1.6f, 0.8f, 0.8f, FurnitureModels.Kind.LaptopDesk, true));
        // Where the decoration's plants, pictures and rugs stand (the other categories replace the furniture above).
        r.layout.spots.Add(new SpotSpec(DECOR_SPOT, new Vector3(-2.2f, 0, 0.4f)));
        r.layout.spots.Add(new SpotSpec(PET_CORNER, new Vector3(3.2f, 0, -2.6f), 200));
        // A second door, by the left wall. Yaw 90 makes +x the way in, so a player coming back
        // walks away from the wall; the desk ends at z = −1.8, clear of it.
        r.layout.doors.Add(new DoorSpec(new Vector3(-4.4f, 0, -2.8f), 90, SCENE_INDEX.PET_SELECTION));
        return r;
    }

    static RoomLayout Garage()
    {
        var r = Room(SCENE_INDEX.GARAGE, Engine.UI.Palette.roofBlue,
            F("Lift", -1.8f, 1.6f, 0, 2.6f, 0.5f, 3.2f, FurnitureModels.Kind.CarLift),
            F("Workbench", 3.4f, 3.4f, 0, 2.4f, 1.0f, 0.9f, FurnitureModels.Kind.Workbench),
            F("Tyres", 4.2f, 0.6f, 0, 1.0f, 1.2f, 1.0f, FurnitureModels.Kind.Tyres));
        // Stands in the gap between the lift, which ends at x = −0.5, and the workbench, which
        // starts at 2.2.
        r.layout.placements.Add(new Placement(CharacterTemplates.FOLDER + "Mechanic", new Vector3(1.2f, 0, 2.6f), 200));
        r.layout.doors.Add(new DoorSpec(new Vector3(-4.3f, 0, -1.4f), 90, SCENE_INDEX.CAR_SELECTION));
        return r;
    }

    static RoomLayout FuelStation()
    {
        var r = Room(SCENE_INDEX.FUEL_STATION, Engine.UI.Palette.roofRed,
            F("Till", 2.6f, 2.0f, 0, 2.4f, 1.0f, 1.0f, FurnitureModels.Kind.Counter),
            F("Shelves", -2.4f, 3.4f, 0, 3.4f, 1.8f, 0.8f, FurnitureModels.Kind.SnackShelf),
            F("Fridge", -4.4f, 0.6f, 90, 1.4f, 2.0f, 0.8f, FurnitureModels.Kind.Fridge));
        // Behind the till, whose back edge is at z = 2.5. The snacks below lie on the floor in
        // front of the shelves, which start at z = 3.0, so they are outside that occupied zone.
        r.layout.placements.Add(new Placement(CharacterTemplates.FOLDER + "Refueller", new Vector3(2.6f, 0, 3.0f), 180));
        foreach (var (kind, x) in new[] { ("CHIPS", -3.6f), ("SODA_DRINK", -2.8f), ("CANDY", -2.0f), ("CHOCOLATE", -1.2f) })
            r.layout.placements.Add(new Placement(ItemTemplates.PathOf(kind), new Vector3(x, 0.05f, 2.6f), 0));
        return r;
    }

    static RoomLayout GuestHouse()
    {
        // The beds mirror each other at x = ±3.7 and leave −3.0 to 3.0 open between them, where
        // the hand-over spot (1, 0, 2) lies.
        var r = Room(SCENE_INDEX.GUEST_HOUSE, Engine.UI.Palette.leavesLight,
            F("BedLeft", -3.7f, 2.4f, 0, 1.4f, 0.7f, 2.2f, FurnitureModels.Kind.Bed),
            F("BedRight", 3.7f, 2.4f, 0, 1.4f, 0.7f, 2.2f, FurnitureModels.Kind.Bed),
            F("Boxes", -1.2f, 3.4f, 0, 1.6f, 1.2f, 0.9f, FurnitureModels.Kind.Boxes),
            F("Plant", 4.3f, -1.8f, 0, 0.8f, 1.4f, 0.8f, FurnitureModels.Kind.Plant));
        r.layout.placements.Add(new Placement(CharacterTemplates.FOLDER + "HideNSeeker", new Vector3(-1.0f, 0, 1.4f), 160));
        return r;
    }

    static RoomLayout FishingHut()
    {
        var r = Room(SCENE_INDEX.FISHING_HUT, Engine.UI.Palette.water,
            F("Tank", 2.8f, 3.2f, 0, 2.6f, 1.6f, 1.0f, FurnitureModels.Kind.FishTank),
            F("Nets", -2.6f, 3.7f, 0, 3.0f, 2.4f, 0.4f, FurnitureModels.Kind.Nets),
            F("Barrels", -4.3f, 0.8f, 0, 1.0f, 1.0f, 1.8f, FurnitureModels.Kind.Barrels));
        r.layout.placements.Add(new Placement(CharacterTemplates.FOLDER + "Fisherman", new Vector3(0.4f, 0, 2.4f), 180));
        // Lies on the floor in front of the tank, whose front edge is at z = 2.7.
        r.layout.placements.Add(new Placement(ItemTemplates.PathOf("FISH"), new Vector3(1.6f, 0.05f, 1.6f), 30));
        return r;
    }

    static RoomLayout BathHouse()
    {
        // The bath and toilet are usable; the shower is only scenery, as its flag keeps the
        // default false.
        var r = Room(SCENE_INDEX.BATH_HOUSE, Engine.UI.Palette.waterRim,
            F("Bath", -2.4f, 2.6f, 0, 2.6f, 0.8f, 1.4f, FurnitureModels.Kind.Bath, true),
            F("Shower", 3.6f, 3.0f, 0, 1.4f, 2.4f, 1.4f, FurnitureModels.Kind.Shower),
            F("Toilet", 4.4f, -0.8f, 270, 0.7f, 0.9f, 0.8f, FurnitureModels.Kind.Toilet, true));
        r.layout.placements.Add(new Placement(CharacterTemplates.FOLDER + "Bathman", new Vector3(0.6f, 0, 1.8f), 200));
        return r;
    }

    static RoomLayout Mall()
    {
        var r = Room(SCENE_INDEX.MALL, Engine.UI.Palette.pink,
            F("SweetsCounter", 2.8f, 2.8f, 0, 3.0f, 1.0f, 1.0f, FurnitureModels.Kind.SweetsCounter),
            F("Racks", -3.3f, 2.4f, 0, 2.2f, 1.6f, 0.8f, FurnitureModels.Kind.ClothesRack),
            F("Mirror", -1.2f, 3.7f, 0, 1.4f, 2.2f, 0.3f, FurnitureModels.Kind.Mirror));
        // Fits between the counter's back edge at z = 3.3 and the wall at 4. The sweets below
        // stand on the counter's top, as in the bakery.
        r.layout.placements.Add(new Placement(CharacterTemplates.FOLDER + "MallGirl", new Vector3(2.8f, 0, 3.5f), 180));
        foreach (var (kind, x) in new[] { ("CANDY", 1.8f), ("ICE_CREAM_CONE", 2.5f), ("ICE_CREAM_POPSICLE", 3.2f), ("CUPCAKE", 3.9f) })
            r.layout.placements.Add(new Placement(ItemTemplates.PathOf(kind), new Vector3(x, 1.05f, 2.7f), 0));
        // The mirror is the way into the dressing room.
        r.layout.doors.Add(new DoorSpec(new Vector3(-1.2f, 0, 2.9f), 180, SCENE_INDEX.CHARACTER_SELECTION));
        return r;
    }
}
