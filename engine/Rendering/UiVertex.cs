using System.Numerics;

namespace Engine.Rendering;

/// <summary>A corner of a 2D triangle: window pixels (bottom-left origin), texture coordinates (bottom-left origin), colour.</summary>
public readonly record struct UiVertex(Vector2 position, Vector2 uv, Color color);
