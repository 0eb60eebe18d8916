using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The path tile (a 2 × 2 quad in its local x–y plane facing −z, laid flat by the rotation (90, 0,
/// angle)) and the five pieces it is dressed as: sand with a darker rim on the sides that have no
/// neighbour. At angle 0 an end opens toward −z, a corner toward −z and +x, a T toward −x, +x and −z,
/// a straight piece runs along z; the cross has no rim.
/// </summary>
public static class PathTiles
{
    public enum Piece { End, Straight, Corner, TSection, X }

    const int SIZE = 32;
    const int RIM = 4;
    static readonly Dictionary<Piece, Material> materials = new();

    /// <summary>The material of a piece (made once per run).</summary>
    public static Material MaterialOf(Piece piece)
    {
        if (materials.TryGetValue(piece, out var m)) return m;
        m = new Material(Shader.Lit) { name = "Path" + piece, color = Color.white, mainTexture = Texture(piece) };
        materials[piece] = m;
        return m;
    }

    internal static void ResetStatics() => materials.Clear();

    /// <summary>Which sides of the texture are open (a neighbour joins there): bottom (−z), right (+x), top (+z), left (−x).</summary>
    static (bool bottom, bool right, bool top, bool left) Open(Piece piece) => piece switch
    {
        Piece.End => (true, false, false, false),
        Piece.Straight => (true, false, true, false),
        Piece.Corner => (true, true, false, false),
        Piece.TSection => (true, true, false, true),
        _ => (true, true, true, true),
    };

    static Texture2D Texture(Piece piece)
    {
        var (bottom, right, top, left) = Open(piece);
        var tex = new Texture2D(SIZE, SIZE) { filterMode = FilterMode.Bilinear, name = "Path" + piece };
        var sand = Palette.sand;
        var rim = Palette.Darker(Palette.sand, 0.22f);
        var rng = new Random((int)piece + 7);
        for (int y = 0; y < SIZE; y++)
            for (int x = 0; x < SIZE; x++)
            {
                bool edge = (!left && x < RIM) || (!right && x >= SIZE - RIM) || (!bottom && y < RIM) || (!top && y >= SIZE - RIM);
                // Where two open sides meet, a little rim nub marks the neighbours' corners.
                bool nub = (x < RIM || x >= SIZE - RIM) && (y < RIM || y >= SIZE - RIM);
                var c = edge || nub ? rim : sand;
                float k = 1f + ((float)rng.NextDouble() - 0.5f) * 0.06f;
                tex.SetPixel(x, y, new Color(c.r * k, c.g * k, c.b * k, 1));
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Gives a scene's path-tile manager its tile, the five pieces and the bridges.</summary>
    public static void Configure(PathTileManager manager, List<SceneObject> bridges)
    {
        manager.m_pathNode = Resources.Load<SceneObject>(MiscTemplates.PATH_TILE);
        manager.m_matPathEnd = MaterialOf(Piece.End);
        manager.m_matPathStraight = MaterialOf(Piece.Straight);
        manager.m_matPathCorner = MaterialOf(Piece.Corner);
        manager.m_matPathTSection = MaterialOf(Piece.TSection);
        manager.m_matPathX = MaterialOf(Piece.X);
        manager.m_bridges = bridges;
    }

    /// <summary>The tile template: a flat quad dressed as an end piece until the path is dressed.</summary>
    public static SceneObject Tile()
    {
        var o = new SceneObject("PathTile");
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        int v0 = b.Vertex(new Vector3(-1, -1, 0), n, new Vector2(0, 0));
        int v1 = b.Vertex(new Vector3(1, -1, 0), n, new Vector2(1, 0));
        int v2 = b.Vertex(new Vector3(1, 1, 0), n, new Vector2(1, 1));
        int v3 = b.Vertex(new Vector3(-1, 1, 0), n, new Vector2(0, 1));
        // Front faces wind clockwise seen from the front (from −z).
        b.Quad(v0, v3, v2, v1);
        o.AddComponent<MeshFilter>().sharedMesh = b.ToMesh("PathTile");
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = MaterialOf(Piece.End);
        r.shadowCastingMode = ShadowCastingMode.Off;
        o.transform.rotation = Mathx.Euler(90, 0, 0);
        return o;
    }
}
