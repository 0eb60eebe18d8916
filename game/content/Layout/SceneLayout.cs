using System.Numerics;

namespace Game;

/// <summary>
/// One object made from a template: the template's path, where it stands, its yaw, its fixed
/// persistent id (negative, so it never meets an engine instance id; 0 for objects the map data
/// never records) and an optional object name (a gift box's saved name, for one).
/// </summary>
public readonly record struct Placement(string template, Vector3 position, float yaw = 0, int id = 0, string? name = null);

/// <summary>
/// A blocked rectangle of the world grid, given by its first and last cell (inclusive) in x and z; its
/// occupied zone writes the two flags into every cell of it.
/// </summary>
public readonly record struct ZoneSpec(string name, int xFirst, int xLast, int zFirst, int zLast, bool isWalkable, bool canBuildPath)
{
    /// <summary>The zone box's world centre and size: its edges lie on cell borders (halves), where rounding up is unambiguous.</summary>
    public Vector3 centre => new((xFirst + xLast) * 0.5f, 0, (zFirst + zLast) * 0.5f);
    public Vector3 size => new(xLast - xFirst + 1, 1, zLast - zFirst + 1);

    public bool Contains(int x, int z) => x >= xFirst && x <= xLast && z >= zFirst && z <= zLast;
}

/// <summary>A water surface on "FishingWater" over a world rectangle, with an optional "Walkable" floor beneath.</summary>
public readonly record struct WaterSpec(string name, float xMin, float xMax, float zMin, float zMax, float surfaceY, float? floorY = null);

/// <summary>A low wall on "Water", the layer the player's walking ray stops at; invisible, the scenery shows the bank.</summary>
public readonly record struct WallSpec(string name, float xMin, float xMax, float zMin, float zMax, float height = 0.8f);

/// <summary>A door zone leading to <paramref name="to"/>; its forward is the way into the scene.</summary>
public readonly record struct DoorSpec(Vector3 position, float yaw, SceneList.SCENE_INDEX to, float radiusMultiplier = 0);

/// <summary>A named point (a host's place, a gift box's, a butterfly target) with an optional extent in x and z.</summary>
public readonly record struct SpotSpec(string name, Vector3 position, float yaw = 0, Vector2 size = default);

/// <summary>What a scene is made of besides its kit and scenery: the data its builder lays out.</summary>
public sealed class SceneLayout
{
    public readonly List<Placement> placements = new();
    public readonly List<ZoneSpec> zones = new();
    public readonly List<WaterSpec> water = new();
    public readonly List<WallSpec> walls = new();
    public readonly List<DoorSpec> doors = new();
    public readonly List<SpotSpec> spots = new();

    public SpotSpec Spot(string name)
    {
        foreach (var s in spots) if (s.name == name) return s;
        throw new KeyNotFoundException("SceneLayout: no spot " + name);
    }

    /// <summary>The spots whose name starts with <paramref name="prefix"/>, in order.</summary>
    public IEnumerable<SpotSpec> SpotsUnder(string prefix) => spots.Where(s => s.name.StartsWith(prefix, StringComparison.Ordinal));

    /// <summary>True when a zone covers the cell (x, z).</summary>
    public bool Zoned(int x, int z)
    {
        foreach (var zone in zones) if (zone.Contains(x, z)) return true;
        return false;
    }
}
