using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Sets its canvas's scale factor: a constant factor, or one that makes a layout made for
/// <see cref="referenceResolution"/> fit the screen, matching the width (0), the height (1) or
/// a blend of both.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

    public ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    /// <summary>Scale factor in constant-pixel-size mode.</summary>
    public float scaleFactor = 1f;
    public Vector2 referenceResolution = new(800, 600);
    /// <summary>0 matches the width, 1 the height; blended in log space in between.</summary>
    public float matchWidthOrHeight;
    public float referencePixelsPerUnit = 100f;

    /// <summary>The scale factor for a screen of the given size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float logW = MathF.Log2(screenWidth / referenceResolution.X);
        float logH = MathF.Log2(screenHeight / referenceResolution.Y);
        float m = Math.Clamp(matchWidthOrHeight, 0, 1);
        return MathF.Pow(2, logW + (logH - logW) * m);
    }

    internal void Apply(Canvas canvas)
    {
        canvas.scaleFactor = ComputeScale(Screen.width, Screen.height);
        canvas.referencePixelsPerUnit = referencePixelsPerUnit;
    }
}
