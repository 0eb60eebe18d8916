using System.Numerics;

namespace Engine.Rendering;

/// <summary>Combining meshes into one (32-bit indices, so no vertex limit).</summary>
public sealed partial class Mesh
{
    /// <summary>
    /// Appends every instance's sub-mesh into <paramref name="target"/>. Merged: one sub-mesh holding all
    /// triangles; otherwise one sub-mesh per instance, in order. Normals follow the matrices'
    /// inverse transpose; a mirroring matrix flips the winding so faces stay front-facing.
    /// </summary>
    public void CombineMeshes(CombineInstance[] combine, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        var target = this;
        ArgumentNullException.ThrowIfNull(combine);
        int total = 0;
        foreach (var c in combine) if (c.mesh != null) total += c.mesh.vertexCount;
        var pos = new Vector3[total];
        var nor = new Vector3[total];
        var uv = new Vector2[total];
        var col = new Color32[total];
        var subs = new List<int[]>();
        var merged = new List<int>();
        int baseVertex = 0;
        foreach (var c in combine)
        {
            var m = c.mesh;
            if (m == null) { if (!mergeSubMeshes) subs.Add([]); continue; }
            var mat = useMatrices ? c.transform : Matrix4x4.Identity;
            Matrix4x4.Invert(mat, out var inv);
            var nmat = Matrix4x4.Transpose(inv);
            bool mirror = mat.GetDeterminant() < 0;
            var vs = m.vertexSpan; var ns = m.normalSpan; var us = m.uvSpan; var cs = m.colorSpan;
            for (int i = 0; i < vs.Length; i++)
            {
                pos[baseVertex + i] = Vector3.Transform(vs[i], mat);
                if (i < ns.Length)
                {
                    var n = Vector3.TransformNormal(ns[i], nmat);
                    float l = n.Length();
                    nor[baseVertex + i] = l > 1e-12f ? n / l : Vector3.UnitY;
                }
                uv[baseVertex + i] = i < us.Length ? us[i] : default;
                col[baseVertex + i] = i < cs.Length ? cs[i] : new Color32(255, 255, 255, 255);
            }
            var idx = c.subMeshIndex >= 0 && c.subMeshIndex < m.subMeshCount ? m.GetTriangleSpan(c.subMeshIndex) : [];
            var dst = mergeSubMeshes ? merged : new List<int>(idx.Length);
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                dst.Add(idx[i] + baseVertex);
                if (mirror) { dst.Add(idx[i + 2] + baseVertex); dst.Add(idx[i + 1] + baseVertex); }
                else { dst.Add(idx[i + 1] + baseVertex); dst.Add(idx[i + 2] + baseVertex); }
            }
            if (!mergeSubMeshes) subs.Add([.. dst]);
            baseVertex += vs.Length;
        }
        if (mergeSubMeshes) subs.Add([.. merged]);
        target.Assign(pos, nor, uv, col, subs);
    }

    /// <summary>
    /// One mesh with one sub-mesh per distinct material, in the order the materials are first met;
    /// a part's sub-mesh i pairs with its material i (extra sub-meshes or materials are dropped).
    /// </summary>
    public static Mesh CombineByMaterial(IEnumerable<(Mesh mesh, Material?[] materials, Matrix4x4 matrix)> parts, out Material[] materials, string name = "Combined Mesh")
    {
        var groups = new List<(Material material, List<CombineInstance> items)>();
        foreach (var (mesh, mats, matrix) in parts)
        {
            if (mesh == null) continue;
            int n = Math.Min(mesh.subMeshCount, mats.Length);
            for (int i = 0; i < n; i++)
            {
                var mat = mats[i];
                if (mat == null) continue;
                int g = groups.FindIndex(x => ReferenceEquals(x.material, mat));
                if (g < 0) { groups.Add((mat, [])); g = groups.Count - 1; }
                groups[g].items.Add(new CombineInstance(mesh, i, matrix));
            }
        }
        var perGroup = new CombineInstance[groups.Count];
        for (int g = 0; g < groups.Count; g++)
        {
            var m = new Mesh(name);
            m.CombineMeshes([.. groups[g].items], true, true);
            perGroup[g] = new CombineInstance(m, 0, Matrix4x4.Identity);
        }
        var result = new Mesh(name);
        result.CombineMeshes(perGroup, false, false);
        materials = groups.ConvertAll(g => g.material).ToArray();
        return result;
    }
}
