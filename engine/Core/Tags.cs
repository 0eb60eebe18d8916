/*
 * Keeps the set of tag names that SceneObject and SceneRegistry check against, compared by exact
 * case; Reset returns it to the built-in ones.
 */
namespace Engine;

/// <summary>The declared tags. Built-in ones always exist; scenes declare their own before use.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    /// <summary>
    /// Must stay above declared, whose initializer reads it, as static fields are initialized in
    /// textual order.
    /// </summary>
    static readonly string[] builtIn = { Untagged, "Respawn", "Finish", "EditorOnly", "MainCamera", "Player", "GameController" };
    static readonly HashSet<string> declared = new(builtIn, StringComparer.Ordinal);

    public static void Declare(params string[] tags)
    {
        foreach (var t in tags)
            if (!string.IsNullOrEmpty(t)) declared.Add(t);
    }

    public static bool IsDeclared(string? tag) => tag is not null && declared.Contains(tag);

    public static IReadOnlyCollection<string> all => declared;

    internal static void Reset()
    {
        declared.Clear();
        foreach (var t in builtIn) declared.Add(t);
    }
}
