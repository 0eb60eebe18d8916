/*
 * Names the formats that a RenderTexture can be constructed with.
 */
namespace Engine.Rendering;

public enum RenderTextureFormat { ARGB32 = 0, Depth = 1, Default = 7 }
