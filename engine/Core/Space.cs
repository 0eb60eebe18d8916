namespace Engine;

/// <summary>The frame a transform operation is expressed in.</summary>
public enum Space { World, Self }
