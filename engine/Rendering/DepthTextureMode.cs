namespace Engine.Rendering;

/// <summary>Extra buffers a camera is asked to make; accepted and kept, the backend draws the same either way.</summary>
[Flags]
public enum DepthTextureMode { None = 0, Depth = 1, DepthNormals = 2, MotionVectors = 4 }
