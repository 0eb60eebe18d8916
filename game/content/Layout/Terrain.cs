using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// Ground, water and edges for a <see cref="StaticBatch"/>: flat tiles with a soft shade variation, the
/// diorama's rounded rim, translucent water with its lighter rim, and the ground's walkable colliders.
/// </summary>
public static class Terrain
{
    /// <summary>Flat ground over a rectangle at <paramref name="y"/>, in tiles of about <paramref name="step"/> so chunks cull it.</summary>
    public static void Ground(StaticBatch batch, float xMin, float xMax, float zMin, float zMax, Color colour, float y = 0, float step = 5f, float variation = 0.05f)
        => Tiles(batch, xMin, xMax, zMin, zMax, y, step, 3, colour, variation, null);

    /// <summary>Flat tiles over a rectangle, shaded by their world position so neighbours meet seamlessly.</summary>
    static void Tiles(StaticBatch batch, float xMin, float xMax, float zMin, float zMax, float y, float step, int subdivisions, Color colour, float variation, Material? material)
    {
        int nx = Math.Max(1, (int)MathF.Ceiling((xMax - xMin) / step)), nz = Math.Max(1, (int)MathF.Ceiling((zMax - zMin) / step));
        float w = (xMax - xMin) / nx, d = (zMax - zMin) / nz;
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                var centre = new Vector3(xMin + w * (i + 0.5f), y, zMin + d * (j + 0.5f));
                var plane = MeshGenerator.Plane(w, d, subdivisions);
                ShadeByWorld(plane, centre, colour, variation);
                batch.Add(plane, Color.white, centre, variation: 0f, material: material);
            }
    }

    /// <summary>The slab's side below the ground's edge, so the town reads as a toy diorama.</summary>
    public static void Side(StaticBatch batch, Vector3 from, Vector3 to, float top, float bottom, Color colour)
    {
        var mid = (from + to) * 0.5f;
        var dir = to - from;
        float len = dir.Length();
        float yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
        batch.Add(MeshGenerator.RoundedBox(new Vector3(0.5f, top - bottom, len), 0.2f, 2), colour, new Vector3(mid.X, (top + bottom) * 0.5f, mid.Z),
            rotation: Mathx.Euler(0, yaw, 0), variation: 0.04f);
    }

    /// <summary>A translucent water surface with a pale rim strip along the given edges.</summary>
    public static void Water(StaticBatch batch, float xMin, float xMax, float zMin, float zMax, float y, float step = 6f)
        => Tiles(batch, xMin, xMax, zMin, zMax, y, step, 2, Palette.water, 0.06f, Props.WaterMaterial);

    /// <summary>A pale foam strip on the water along a line.</summary>
    public static void Foam(StaticBatch batch, Vector3 from, Vector3 to, float y, float width = 0.35f)
    {
        var mid = (from + to) * 0.5f;
        var dir = to - from;
        float yaw = MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
        batch.Add(MeshGenerator.RoundedBox(new Vector3(width, 0.04f, dir.Length()), 0.02f, 1), Palette.waterRim, mid with { Y = y + 0.02f },
            rotation: Mathx.Euler(0, yaw, 0), variation: 0.02f);
    }

    static void ShadeByWorld(Mesh plane, Vector3 centre, Color colour, float variation)
    {
        var verts = plane.vertices;
        var cols = new Color[verts.Length];
        for (int k = 0; k < verts.Length; k++)
        {
            var p = verts[k] + centre;
            // Soft low-frequency waves plus a little grain: patches of lighter and darker grass.
            float wave = MathF.Sin(p.X * 0.37f + p.Z * 0.11f) * MathF.Cos(p.Z * 0.29f - p.X * 0.07f);
            uint h = (uint)((int)MathF.Round(p.X * 10) * 73856093 ^ (int)MathF.Round(p.Z * 10) * 83492791);
            float grain = (h % 1000) / 1000f - 0.5f;
            float s = 1f + variation * (wave * 0.8f + grain * 0.4f);
            cols[k] = new Color(colour.r * s, colour.g * s, colour.b * s, colour.a);
        }
        plane.colors = cols;
    }

    /// <summary>A walkable ground collider (its top at <paramref name="top"/>) over a rectangle.</summary>
    public static SceneObject Walkable(string name, Transform? parent, float xMin, float xMax, float zMin, float zMax, float top = 0)
        => LayoutBuilder.Box(name, parent, "Walkable", new Vector3((xMin + xMax) * 0.5f, top - 0.5f, (zMin + zMax) * 0.5f), new Vector3(xMax - xMin, 1, zMax - zMin), false);
}
