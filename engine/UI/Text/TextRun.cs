namespace Engine.UI;

/// <summary>A stretch of text with one style, as produced by <see cref="RichTextParser"/>.</summary>
/// <param name="color">Colour from a colour tag, or null for the label's own colour.</param>
/// <param name="size">Font size from a size tag, or null for the label's own size.</param>
public readonly record struct TextRun(string text, Color? color, bool bold, bool italic, float? size);
