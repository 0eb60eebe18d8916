namespace Engine.Rendering;

/// <summary>What a camera clears before drawing. Skybox clears to the sky colour of <see cref="Camera.backgroundColor"/>.</summary>
public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }
