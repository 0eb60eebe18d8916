using System.Globalization;

namespace Engine;

/// <summary>
/// A set of layers as a 32-bit mask, and the table of the 32 layer names. The layers the scenes
/// use are named here; the rest are empty.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    static readonly string[] defaultNames = BuildDefaults();
    static string[] names = (string[])defaultNames.Clone();

    public int value;

    public LayerMask(int mask) { value = mask; }

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int mask) => new(mask);

    public bool Contains(int layer) => layer >= 0 && layer < 32 && (value & (1 << layer)) != 0;

    static string[] BuildDefaults()
    {
        var n = new string[32];
        for (int i = 0; i < 32; i++) n[i] = "";
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[2] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        n[8] = "Walkable";
        n[9] = "Interactable";
        n[10] = "InteractableNonColidable";
        n[11] = "InteractableTopLayer";
        n[12] = "FishingWater";
        n[13] = "Player";
        return n;
    }

    /// <summary>The layer number of a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < 32; i++)
            if (string.Equals(names[i], layerName, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The name of a layer number, or "" for an unnamed or invalid layer.</summary>
    public static string LayerToName(int layer) => layer >= 0 && layer < 32 ? names[layer] : "";

    /// <summary>The mask of the named layers; unknown names are skipped with a warning.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l < 0) { Log.Warning("LayerMask.GetMask: no layer named \"" + n + "\""); continue; }
            mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Names a layer (scenes that need more layers than the defaults).</summary>
    public static void SetLayerName(int layer, string layerName)
    {
        if (layer < 0 || layer > 31) { Log.Error("LayerMask.SetLayerName: " + layer.ToString(CultureInfo.InvariantCulture) + " is not in 0..31"); return; }
        names[layer] = layerName ?? "";
    }

    internal static void Reset() => names = (string[])defaultNames.Clone();

    public bool Equals(LayerMask other) => value == other.value;
    public override bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
    public override string ToString() => value.ToString(CultureInfo.InvariantCulture);
}
