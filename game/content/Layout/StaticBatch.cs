using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game;

/// <summary>
/// The static scenery of a scene (ground, water, banks, fences, decoration): parts are sorted into
/// square chunks by where they stand and each chunk is baked into one object, one draw call per
/// material, so the renderer culls whole chunks out of view. Nothing here moves or is used by the player.
/// </summary>
public sealed class StaticBatch
{
    readonly float chunkSize;
    readonly SortedDictionary<(int x, int z), ModelBuilder> chunks = new();

    public StaticBatch(float chunkSize = 20f) => this.chunkSize = chunkSize;

    /// <summary>Adds a tinted part at a world pose; its chunk is the one under <paramref name="position"/>.</summary>
    public StaticBatch Add(Mesh mesh, Color colour, Vector3 position, Vector3? scale = null, Quaternion? rotation = null,
        float variation = 0.04f, Material? material = null)
    {
        Chunk(position).Add(mesh, colour, position, scale, rotation, variation, material);
        return this;
    }

    /// <summary>Adds a whole model (its parts in local space) at a world pose.</summary>
    public StaticBatch Add(ModelBuilder model, Vector3 position, float yaw = 0, float scale = 1)
    {
        Chunk(position).Add(model, ModelBuilder.Pose(position, new Vector3(scale), Mathx.Euler(0, yaw, 0)));
        return this;
    }

    ModelBuilder Chunk(Vector3 p)
    {
        var key = ((int)MathF.Floor(p.X / chunkSize), (int)MathF.Floor(p.Z / chunkSize));
        if (!chunks.TryGetValue(key, out var b)) chunks[key] = b = new ModelBuilder();
        return b;
    }

    /// <summary>Bakes every chunk under one parent object named <paramref name="name"/>.</summary>
    public SceneObject Build(string name)
    {
        var root = new SceneObject(name);
        foreach (var ((x, z), b) in chunks)
            b.Build(FormattableString.Invariant($"Chunk {x},{z}"), root.transform);
        chunks.Clear();
        return root;
    }
}
