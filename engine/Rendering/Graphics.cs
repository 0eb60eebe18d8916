namespace Engine.Rendering;

/// <summary>The drawing backend in use; none when headless (read-backs then give transparent black).</summary>
public static class Graphics
{
    public static IGraphicsDevice? device { get; set; }
}
