using System.Numerics;
using Engine;
using VexaWORKS;
using EVENT = Game.EventTracker.EVENT_TYPE;
using RESOURCE = Game.ResourceSystem.RESOURCE_TYPE;
using S = Game.SceneList.SCENE_INDEX;

namespace Game.Tests.Missions;

/// <summary>
/// A game scene (a room by default: light to build, with the HUD, the dialog box, the completion
/// screen and the arrow) on a headless host, with a test chain put in place of the game's.
/// </summary>
public sealed class MissionRun : IDisposable
{
    public readonly GameRun game = new();
    public EngineHost host => game.host;

    public MissionRun Start(S scene = S.BAKERY, Action? saved = null)
    {
        game.Start((int)scene, saved);
        host.Step();
        return this;
    }

    public static MissionManager Manager => MissionManager.itself!;
    public static Mission Current => Manager.m_currentMission!.m_mission!;
    public static string? CurrentName => Current.ReturnCurrentObjective() is { } o ? o.objectiveName : null;
    public static PlayerController Hero => GameRun.Player;
    public static DialogUI Dialog => DialogUI.itself!;

    /// <summary>
    /// Puts <paramref name="missions"/> in place of the chain and starts it as a scene start does (from
    /// the saved position, the headline card up as a scene builds it).
    /// </summary>
    public static void Chain(params Mission[] missions)
    {
        Manager.m_missions = missions;
        Manager.m_missionHeadlineBubble!.sceneObject.SetActive(true);
        MissionManager.Init();
    }

    public static Mission MissionOf(S location, params Objective[] objectives)
    {
        var mission = new Mission { missionName = "Test " + location, missionLocation = location };
        mission.m_objectives.AddRange(objectives);
        return mission;
    }

    public static Objective Step(string name, EVENT type, Transform? target = null, RESOURCE? resource = null, int count = 0) =>
        new(new EventTracker.GameEvent(type, target, resource is RESOURCE r ? new Resource { resourceType = r, resourceCount = count } : null))
        {
            objectiveName = name,
            canSaveObjective = true,
        };

    public static void Raise(EVENT type, Transform? target = null, Resource? resource = null) =>
        EventTracker.CallEvent(new EventTracker.GameEvent(type, target, resource));

    /// <summary>A seated town character with its usable child, named <paramref name="name"/>.</summary>
    public static Character Giver(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        var use = new SceneObject("InteractionPosition");
        use.transform.SetParent(o.transform, false);
        var interactable = use.AddComponent<InteractableObject>();
        var c = o.AddComponent<Character>();
        c.characterName = name;
        interactable.Action.AddListener(c.Interact);
        return c;
    }

    /// <summary>An object carrying an item of <paramref name="type"/> (no body, so it stays put).</summary>
    public static PickableItem Item(string name, PickableItem.ITEM_TYPE type, Vector3 at)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        var item = o.AddComponent<PickableItem>();
        item.itemType = type;
        return item;
    }

    /// <summary>The saved position, as its two numbers; none when nothing is saved.</summary>
    public static (int mission, int objective)? Saved()
    {
        var json = SavedData.GetJSON(MissionManager.SAVE_KEY, null);
        if (string.IsNullOrEmpty(json)) return null;
        var record = Json.FromJson<MissionManager.CurrentMission>(json);
        return (record.currentMissionIndex, record.currentObjective);
    }

    public static void SetSaved(int mission, int objective) =>
        SavedData.SetJSON(MissionManager.SAVE_KEY, "{\"currentMissionIndex\":" + mission + ",\"currentObjective\":" + objective + "}");

    /// <summary>Presses continue until the box has finished its conversation.</summary>
    public void ContinueToTheEnd()
    {
        for (int i = 0; i < 10 && Dialog.state == DialogUI.DIALOG_STATE.ACTIVE && Dialog.m_continueButton!.sceneObject.activeSelf; i++)
            Dialog.m_continueButton.onClick.Invoke();
    }

    public void Dispose() => game.Dispose();
}
