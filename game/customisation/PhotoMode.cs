using Engine;

namespace Game;

/// <summary>Photo mode. Only what the dialog box and the mission completion screen call so far.</summary>
public class PhotoMode : Behaviour
{
    public static PhotoMode? itself;

    /// <summary>Shows or hides photo mode's HUD toggle; nothing in a scene without photo mode.</summary>
    public static void SetToggleState(bool state) { }

    /// <summary>Enters or leaves photo mode.</summary>
    public void SetPhotoModeActive(bool state) { }
}
