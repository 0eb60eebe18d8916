/*
 * Names pixel layouts; Texture2D.Store forces alpha to 255 for RGB24.
 */
namespace Engine.Rendering;

public enum TextureFormat { RGBA32 = 4, RGB24 = 3, ARGB32 = 5, Alpha8 = 1 }
