namespace Engine;

/// <summary>
/// Templates and packed files by path. A template is registered with its build code and built once,
/// on first load, outside every scene (its objects never wake; clones of it do). Packed text and
/// binary files come from the <c>assets/</c> folder beside the executable.
/// </summary>
public static class Resources
{
    sealed class Template
    {
        public Func<object> build = null!;
        public object? built;
        public bool building;
    }

    static readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    static readonly List<string> order = new();
    static string? assetsRoot;

    /// <summary>The folder of packed files; defaults to "assets" beside the executable.</summary>
    public static string AssetsRoot
    {
        get => assetsRoot ?? Path.Combine(AppContext.BaseDirectory, "assets");
        set => assetsRoot = value;
    }

    /// <summary>Registers (or replaces) the template at <paramref name="path"/>, e.g. "Soundtrack" or "Fish/Carp".</summary>
    public static void Register<T>(string path, Func<T> build) where T : class
    {
        ArgumentNullException.ThrowIfNull(build);
        path = Normalize(path);
        if (!templates.ContainsKey(path)) order.Add(path);
        templates[path] = new Template { build = () => build() };
    }

    /// <summary>The template at <paramref name="path"/>, or null when there is none or it is not a <typeparamref name="T"/>
    /// (a component type finds that component on a template object).</summary>
    public static T? Load<T>(string path) where T : class
    {
        var value = Get(Normalize(path));
        return As<T>(value);
    }

    public static SceneObject? Load(string path) => Load<SceneObject>(path);

    /// <summary>Every template under <paramref name="folder"/> (and its sub-folders) of type <typeparamref name="T"/>, in registration order.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var prefix = Normalize(folder);
        var result = new List<T>();
        foreach (var p in order)
        {
            if (prefix.Length > 0 && !(p.StartsWith(prefix, StringComparison.Ordinal) && p.Length > prefix.Length && p[prefix.Length] == '/')) continue;
            var t = As<T>(Get(p));
            if (t is not null) result.Add(t);
        }
        return result.ToArray();
    }

    /// <summary>A packed text file (UTF-8), by path under the assets folder with or without its extension; null when missing.</summary>
    public static string? LoadText(string path)
    {
        var file = Locate(path, "LoadText");
        if (file is null) return null;
        try { return File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("Resources.LoadText: cannot read \"" + path + "\": " + e.Message); return null; }
    }

    /// <summary>A packed binary file; null when missing.</summary>
    public static byte[]? LoadBytes(string path)
    {
        var file = Locate(path, "LoadBytes");
        if (file is null) return null;
        try { return File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("Resources.LoadBytes: cannot read \"" + path + "\": " + e.Message); return null; }
    }

    static object? Get(string path)
    {
        if (!templates.TryGetValue(path, out var t)) return null;
        if (t.built is not null) return t.built;
        if (t.building) { Log.Error("Resources.Load: template \"" + path + "\" loads itself while building"); return null; }
        t.building = true;
        SceneRegistry.templateBuildDepth++;
        Lifecycle.HoldWakes();
        try { t.built = t.build(); }
        catch (Exception e) { Log.Exception(e); }
        finally
        {
            SceneRegistry.templateBuildDepth--;
            Lifecycle.ReleaseWakes();
            t.building = false;
        }
        return t.built;
    }

    static T? As<T>(object? value) where T : class
    {
        if (value is T t) return t;
        if (value is SceneObject o && typeof(Component).IsAssignableFrom(typeof(T))) return o.GetComponent<T>();
        return null;
    }

    static string Normalize(string? path) => (path ?? "").Replace('\\', '/').Trim('/');

    /// <summary>Resolves a path inside the assets folder; paths that leave it are refused.</summary>
    static string? Locate(string path, string caller)
    {
        var rel = Normalize(path);
        var root = Path.GetFullPath(AssetsRoot);
        string? full = null;
        // A character no path may hold (NUL, or one the platform refuses) is refused like a way out of the folder.
        if (rel.IndexOf('\0') < 0)
        {
            try { full = Path.GetFullPath(Path.Combine(root, rel)); }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { full = null; }
        }
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (full == null || rel.Length == 0 || Path.IsPathRooted(rel) || !full.StartsWith(rootWithSep, StringComparison.Ordinal))
        {
            Log.Error("Resources." + caller + ": \"" + OutsideText.ForLog(path) + "\" is not a path inside the assets folder");
            return null;
        }
        if (File.Exists(full)) return full;
        var dir = Path.GetDirectoryName(full);
        var stem = Path.GetFileName(full);
        if (dir is not null && Directory.Exists(dir))
        {
            foreach (var f in Directory.EnumerateFiles(dir, stem + ".*"))
                if (string.Equals(Path.GetFileNameWithoutExtension(f), stem, StringComparison.Ordinal)) return f;
        }
        return null;
    }

    internal static void Reset()
    {
        templates.Clear();
        order.Clear();
        assetsRoot = null;
    }
}
