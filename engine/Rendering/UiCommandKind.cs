/*
 * Selects which fields of a UiCommand apply when it is drawn.
 */
namespace Engine.Rendering;

public enum UiCommandKind { Quad, NineSlice, RoundedRect, Text, PushClip, PopClip }
