namespace Engine;

/// <summary>A loaded scene: its build index and name. Objects kept across loads belong to a scene of their own (index -1).</summary>
public readonly struct Scene : IEquatable<Scene>
{
    internal readonly int handle;
    readonly string? sceneName;

    internal Scene(int handle, int buildIndex, string name)
    {
        this.handle = handle;
        this.buildIndex = buildIndex;
        sceneName = name;
    }

    public int buildIndex { get; }
    public string name => sceneName ?? "";
    public bool IsValid() => handle != 0;
    public bool isLoaded => handle != 0 && (this == SceneManager.activeScene || this == SceneManager.keptScene);

    /// <summary>The scene's root objects in creation order.</summary>
    public SceneObject[] GetRootGameObjects() => SceneRegistry.Roots(this);
    public int rootCount => SceneRegistry.Roots(this).Length;

    public bool Equals(Scene other) => handle == other.handle;
    public override bool Equals(object? obj) => obj is Scene s && s.handle == handle;
    public override int GetHashCode() => handle;
    public static bool operator ==(Scene a, Scene b) => a.handle == b.handle;
    public static bool operator !=(Scene a, Scene b) => a.handle != b.handle;
    public override string ToString() => name;
}
