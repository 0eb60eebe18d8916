namespace Engine.Rendering;

/// <summary>What engine code may ask of the drawing backend outside the frame's normal render.</summary>
public interface IGraphicsDevice
{
    /// <summary>Pixels of a rectangle (bottom-left origin, row 0 first) of a render texture, or of the window when null.</summary>
    Color32[] ReadPixels(RenderTexture? source, int x, int y, int width, int height);

    /// <summary>Draws one camera now into its target (or the window).</summary>
    void RenderCamera(Camera camera);
}
