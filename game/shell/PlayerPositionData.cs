using System.Numerics;
using Engine;
using VexaWORKS;

namespace Game;

/// <summary>
/// The player's saved position on the town map and in the tutorial: the document under
/// "PlayerPosition" holds exactly <c>xPos</c>, <c>yPos</c>, <c>zPos</c>.
/// </summary>
[Serializable]
public class PlayerPositionData
{
    public const string SAVE_KEY = "PlayerPosition";
    /// <summary>The z range the town map keeps a saved player in.</summary>
    public const float MAP_MIN_Z = -50f, MAP_MAX_Z = 30.5f;

    /// <summary>The record last read or written.</summary>
    public static PlayerPositionData? itself;

    public float xPos;
    public float yPos;
    public float zPos;

    /// <summary>The player's transform, at run time only.</summary>
    [NonSerialized] public Transform? m_player;

    /// <summary>The saved position, or (with none, or an unreadable one) where the scene's player stands now.</summary>
    public static Vector3 GetPlayerPosition()
    {
        var saved = Read();
        if (saved != null)
        {
            itself = saved;
            return new Vector3(saved.xPos, saved.yPos, saved.zPos);
        }
        itself = new PlayerPositionData();
        var player = GameManager.ReturnPlayerRefrence();
        return player != null ? player.transform.position : Vector3.Zero;
    }

    static PlayerPositionData? Read()
    {
        string? json = SavedData.GetJSON(SAVE_KEY, null);
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            var record = Json.FromJson<PlayerPositionData>(json);
            if (record == null) return null;
            if (float.IsFinite(record.xPos) && float.IsFinite(record.yPos) && float.IsFinite(record.zPos)) return record;
            Log.Warning("PlayerPositionData: the saved position is not a finite point; ignored");
        }
        catch (FormatException e)
        {
            Log.Warning("PlayerPositionData: unreadable saved position; ignored (" + e.Message + ")");
        }
        return null;
    }

    /// <summary>Writes the player's current position (z kept inside the map on the town map).</summary>
    public static void SavePlayerPosition()
    {
        if (itself == null) return;
        if (itself.m_player == null)
        {
            var player = GameManager.ReturnPlayerRefrence();
            if (player == null) return;
            itself.m_player = player.transform;
        }
        var p = itself.m_player.position;
        itself.xPos = p.X;
        itself.yPos = p.Y;
        bool onMap = GameManager.itself != null && GameManager.itself.scene_type == SceneList.SCENE_INDEX.MAIN_MAP;
        itself.zPos = onMap ? Math.Clamp(p.Z, MAP_MIN_Z, MAP_MAX_Z) : p.Z;
        SavedData.SetJSON(SAVE_KEY, Json.ToJson(itself));
    }
}
