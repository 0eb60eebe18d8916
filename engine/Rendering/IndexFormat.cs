namespace Engine.Rendering;

/// <summary>Index width of a mesh. Meshes here always keep 32-bit indices; the setting is accepted for code that asks for it.</summary>
public enum IndexFormat { UInt16 = 0, UInt32 = 1 }
