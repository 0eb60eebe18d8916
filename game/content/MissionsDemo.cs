using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A developer aid on the town map for the setting "missions.demo": "talk" puts the player by Mo and
/// starts the conversation; "complete" plays the first mission through to its completion screen.
/// </summary>
public class MissionsDemo : DeveloperAid
{
    public const string SETTING = "missions.demo";

    /// <summary>Adds the aid to the scene being built when the setting asks for it.</summary>
    public static void AddWhenAsked() => AddWhenAsked<MissionsDemo>(SETTING);

    protected override void Act()
    {
        var mo = SceneObject.Find(MissionGivers.MO);
        var character = mo != null ? mo.GetComponent<Character>() : null;
        var player = GameManager.ReturnPlayerRefrence();
        if (character == null || player == null) return;
        player.transform.position = mo!.transform.position + new Vector3(1.2f, 0, -1.6f);
        character.Interact();
        if (mode != "complete" || DialogUI.itself == null) return;
        // Through Mo's lines, the apple and the eating, to Mo's thanks.
        DialogUI.itself.FinishDialogUI();
        var apple = SceneObject.Find(MissionGivers.ORCHARD_APPLE);
        var at = apple != null ? apple.transform : null;
        EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.PICK_UP_ITEM, at, null));
        EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.EAT, at, null));
        character.Interact();
        DialogUI.itself.FinishDialogUI();
    }
}
