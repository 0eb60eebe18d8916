/*
 * Holds a shader reference and four separate name-to-value stores, one per value type. The
 * overloads taking an id turn it into a name through Shader.IdToName and then use the string
 * versions, so both routes reach the same entry. Reading a name that was not set gives a default
 * instead of throwing. A name set as one type is not visible through the getters of another.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>A shader plus named values: floats, colours, vectors and textures.</summary>
public sealed class Material
{
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Negative means no override, so renderQueue follows the shader's value; assigning a negative
    /// number restores that.
    /// </summary>
    int _renderQueue = -1;

    public string name = "Material";
    public Shader shader;

    public Material(Shader shader)
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader));
        // Needed because GetColor returns clear for a missing name, which would make an untouched
        // material's color transparent.
        _colors["_Color"] = Color.white;
    }

    public Material(string shaderName) : this(Shader.Find(shaderName)) { }

    /// <summary>Copy with the same shader and values.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        name = source.name;
        // Texture references are copied, not the textures, so both materials share them; later Set
        // calls on one do not affect the other.
        CopyPropertiesFromMaterial(source);
        _renderQueue = source._renderQueue;
    }

    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }
    /// <summary>
    /// Scale is kept in X and Y of _MainTex_ST and offset in Z and W, so each setter reads the
    /// vector first to preserve the other half. Setting offset (0.5, 0) on a new material stores
    /// (1, 1, 0.5, 0); a zero fallback would lose the unit scale.
    /// </summary>
    public Vector2 mainTextureScale
    {
        get { var v = GetVector("_MainTex_ST", new Vector4(1, 1, 0, 0)); return new(v.X, v.Y); }
        set { var v = GetVector("_MainTex_ST", new Vector4(1, 1, 0, 0)); SetVector("_MainTex_ST", new(value.X, value.Y, v.Z, v.W)); }
    }
    public Vector2 mainTextureOffset
    {
        get { var v = GetVector("_MainTex_ST", new Vector4(1, 1, 0, 0)); return new(v.Z, v.W); }
        set { var v = GetVector("_MainTex_ST", new Vector4(1, 1, 0, 0)); SetVector("_MainTex_ST", new(v.X, v.Y, value.X, value.Y)); }
    }

    /// <summary>Draw order: below 2500 opaque, from 2500 up alpha-blended and sorted back to front.</summary>
    public int renderQueue { get => _renderQueue >= 0 ? _renderQueue : shader.renderQueue; set => _renderQueue = value; }

    public void SetFloat(string name, float value) => _floats[name] = value;
    public void SetFloat(int id, float value) => SetFloat(Shader.IdToName(id), value);
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public float GetFloat(int id) => GetFloat(Shader.IdToName(id));
    /// <summary>
    /// Stored as a float, so whole numbers beyond 16,777,216 may lose precision, and GetInt drops
    /// any fraction: 2.9 reads as 2.
    /// </summary>
    public void SetInt(string name, int value) => SetFloat(name, value);
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetColor(string name, Color value) => _colors[name] = value;
    public void SetColor(int id, Color value) => SetColor(Shader.IdToName(id), value);
    public Color GetColor(string name) => _colors.TryGetValue(name, out var v) ? v : Color.clear;
    public Color GetColor(int id) => GetColor(Shader.IdToName(id));

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;
    public void SetVector(int id, Vector4 value) => SetVector(Shader.IdToName(id), value);
    public Vector4 GetVector(string name) => GetVector(name, Vector4.Zero);
    public Vector4 GetVector(int id) => GetVector(Shader.IdToName(id));
    Vector4 GetVector(string name, Vector4 fallback) => _vectors.TryGetValue(name, out var v) ? v : fallback;

    /// <summary>
    /// Setting null keeps the key, so HasProperty still returns true for that name.
    /// </summary>
    public void SetTexture(string name, Texture? value) => _textures[name] = value;
    public void SetTexture(int id, Texture? value) => SetTexture(Shader.IdToName(id), value);
    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var v) ? v : null;
    public Texture? GetTexture(int id) => GetTexture(Shader.IdToName(id));

    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);
    public bool HasProperty(int id) => HasProperty(Shader.IdToName(id));

    /// <summary>A float whether it was set as a float or not set at all (backend reads with a default).</summary>
    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);
    /// <summary>
    /// Returns false for an unset name, which lets a caller tell it from a stored zero vector.
    /// </summary>
    public bool TryGetVector(string name, out Vector4 value) => _vectors.TryGetValue(name, out value);

    /// <summary>
    /// Merges rather than replaces: names in other overwrite those here, and names found only here
    /// stay. The shader, name and render queue are left alone, which is why the copy constructor
    /// sets them itself.
    /// </summary>
    public void CopyPropertiesFromMaterial(Material other)
    {
        foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in other._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in other._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in other._textures) _textures[kv.Key] = kv.Value;
    }

    public override string ToString() => name + " (" + shader.name + ")";
}
