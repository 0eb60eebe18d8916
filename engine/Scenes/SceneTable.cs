namespace Engine;

/// <summary>
/// Build index -> scene name and builder. The builder creates the scene's objects and sets the values
/// an editor would set; waking waits until it returns.
/// </summary>
public static class SceneTable
{
    internal sealed record Entry(int buildIndex, string name, Action<Scene> builder);

    static readonly SortedDictionary<int, Entry> entries = new();

    /// <summary>Registers (or replaces) the scene at <paramref name="buildIndex"/>.</summary>
    public static void Register(int buildIndex, string name, Action<Scene> builder)
    {
        if (buildIndex < 0) throw new ArgumentOutOfRangeException(nameof(buildIndex), "SceneTable.Register: build index must not be negative");
        ArgumentNullException.ThrowIfNull(builder);
        entries[buildIndex] = new Entry(buildIndex, name ?? "", builder);
    }

    public static bool Contains(int buildIndex) => entries.ContainsKey(buildIndex);

    /// <summary>The registered name of a build index, or "" when there is none.</summary>
    public static string NameOf(int buildIndex) => entries.TryGetValue(buildIndex, out var e) ? e.name : "";

    public static int count => entries.Count;

    internal static Entry? Get(int buildIndex) => entries.TryGetValue(buildIndex, out var e) ? e : null;

    internal static Entry? Get(string name)
    {
        foreach (var e in entries.Values)
            if (string.Equals(e.name, name, StringComparison.Ordinal)) return e;
        return null;
    }

    internal static void Reset() => entries.Clear();
}
