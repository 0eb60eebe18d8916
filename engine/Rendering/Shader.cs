namespace Engine.Rendering;

/// <summary>
/// A shader by name. The backend implements the names below; any other name draws as <see cref="Lit"/>.
/// <see cref="Find"/> returns one shared instance per name, so shaders compare by reference.
/// </summary>
public sealed class Shader
{
    /// <summary>Directional light with shadows, ambient, fog, vertex colours, texture and tint.</summary>
    public const string Lit = "Lit";
    /// <summary>Texture times tint times vertex colour, no lighting (lines, trails, billboards).</summary>
    public const string Unlit = "Unlit";
    /// <summary>Lit and alpha-blended, drawn after the opaque pass from back to front.</summary>
    public const string Transparent = "Transparent";
    /// <summary>Screen image blended with the float "_Alpha" as its opacity (see-through buildings).</summary>
    public const string SeeThroughMask = "SeeThroughMask";
    /// <summary>Darkening overlay with a clear circle at "_Offset" (xy, screen fractions), radius "_Radius" (fraction of width).</summary>
    public const string SpotlightHole = "SpotlightHole";
    /// <summary>Lit, with vertices bent down by distance: "_Curvature" (z²) and sideways by "_Corner".</summary>
    public const string CurvedWorld = "CurvedWorld";
    /// <summary>Lit, wings flap around the local Z axis: "_WingSpeed" (cycles per second), "_Amplitude" (local units).</summary>
    public const string WingFlutter = "WingFlutter";
    /// <summary>Unlit, alpha-blended and without depth writes (sprites, UI in world space).</summary>
    public const string Sprite = "Sprite";

    static readonly Dictionary<string, Shader> s_all = new(StringComparer.Ordinal);
    static readonly object s_lock = new();

    public string name { get; }
    /// <summary>Queue a material takes unless it sets its own: 2000 opaque, 3000 transparent.</summary>
    public int renderQueue { get; }

    Shader(string name)
    {
        this.name = name;
        renderQueue = name is Transparent or Sprite or SeeThroughMask or SpotlightHole ? 3000 : 2000;
    }

    public static Shader Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (s_lock)
        {
            if (!s_all.TryGetValue(name, out var s)) s_all[name] = s = new Shader(name);
            return s;
        }
    }

    static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    static readonly List<string> s_names = [];

    /// <summary>Stable small integer for a property name (within one run).</summary>
    public static int PropertyToID(string name)
    {
        lock (s_lock)
        {
            if (s_ids.TryGetValue(name, out var id)) return id;
            s_ids[name] = id = s_names.Count;
            s_names.Add(name);
            return id;
        }
    }

    internal static string IdToName(int id)
    {
        lock (s_lock) return id >= 0 && id < s_names.Count ? s_names[id] : throw new ArgumentOutOfRangeException(nameof(id));
    }

    public override string ToString() => name;
}
