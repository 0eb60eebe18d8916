using System.Numerics;
using Engine;
using VexaWORKS;

namespace Game;

/// <summary>
/// Friends on the town map: with two or more buildings, each building's character spot gets one of the
/// player's other unlocked characters (in the skins' order), standing a little aside.
/// </summary>
public class UnlocketNPCsManager : Behaviour
{
    public const string UNLOCKED_SUFFIX = "_char_unlocked";
    public static readonly Vector3 FRIEND_OFFSET = new(1, 0, 1);

    public string current_skin_name = "";
    public List<string> added_skin_names = new();

    protected override void Start()
    {
        current_skin_name = SavedData.GetString(Skin.SAVED_CHARACTER_KEY, nameof(Skin.CHARACTER_SKIN.DARK));
        foreach (var point in GetDestinationPoints()) AddCharToMap(point);
    }

    /// <summary>The character spots of the map's buildings, in their order; none with fewer than two buildings.</summary>
    public List<Vector3> GetDestinationPoints()
    {
        var points = new List<Vector3>();
        var data = BuildingData.itself;
        if (data == null || data.m_allBuildingsOnMap.Count < 2) return points;
        foreach (var building in data.m_allBuildingsOnMap)
            if (building != null && building.m_characterPlaceholder != null) points.Add(building.m_characterPlaceholder.position);
        return points;
    }

    /// <summary>Places the next unlocked character not yet on the map (nobody when none is left).</summary>
    public void AddCharToMap(Vector3 point)
    {
        foreach (var skin in Enum.GetValues<Skin.CHARACTER_SKIN>())
        {
            var name = skin.ToString();
            if (SavedData.GetInt(name + UNLOCKED_SUFFIX, 0) == 0 || name == current_skin_name || added_skin_names.Contains(name)) continue;
            var friend = Skin.LoadNPCFromPlayerSkins(skin);
            if (friend == null) continue;
            friend.transform.position = point - FRIEND_OFFSET;
            var mask = friend.GetComponent<CharacterMask>();
            if (mask != null) DestroyImmediate(mask);
            added_skin_names.Add(name);
            return;
        }
    }
}
