namespace Engine.Rendering;

/// <summary>The live cameras, lights and renderers, in the order they were enabled.</summary>
internal static class RenderRegistry
{
    public static readonly List<Camera> cameras = [];
    public static readonly List<Light> lights = [];
    public static readonly List<Renderer> renderers = [];

    public static void Add<T>(List<T> list, T item) where T : class { if (!list.Contains(item)) list.Add(item); }
    public static void Remove<T>(List<T> list, T item) where T : class => list.Remove(item);
}
