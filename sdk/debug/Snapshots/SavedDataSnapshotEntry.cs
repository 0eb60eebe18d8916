/*
 * Binds one list row to a snapshot: Init stores the snapshot with its tab and popup and redraws
 * the label, after which the two click handlers act on whatever snapshot the row holds. With no
 * snapshot the row shows an error text and both clicks do nothing.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using VexaWORKS.SavedDataManager;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>One snapshot row: its date and name, a Load button and a Delete button that asks first.</summary>
public class SavedDataSnapshotEntry : Behaviour
{
    public const string NO_SNAPSHOT_TEXT = "Failed loading entry. Provided snapshot data is null.";

    // Set with the scene.
    public Label? label;

    public ContentSavedData? content;
    public GameSnapshot? snapshot;
    public ConfirmationDialogPopup? confirmation_popup;

    public SavedDataSnapshotEntry Init(ContentSavedData tab, GameSnapshot? entry)
    {
        content = tab;
        snapshot = entry;
        confirmation_popup = tab != null ? tab.GetPopup() : null;
        UpdateUI();
        if (transform is RectTransform rt) LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
        return this;
    }

    public void UpdateUI()
    {
        if (label == null) return;
        // Separators are trimmed from the ends only: "/boss/" shows as "boss", while one inside
        // the name stays.
        label.text = snapshot == null
            ? NO_SNAPSHOT_TEXT
            : snapshot.creation_date.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " "
              + snapshot.name.Trim(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
    }

    public GameSnapshot? GetSnapshot() => snapshot;

    public void OnClickLoad()
    {
        if (snapshot != null) GameSnapshotController.Load(snapshot);
    }

    public void OnClickDelete()
    {
        // The local copy keeps the answer tied to the snapshot named in the question, even if Init
        // gives the row another one meanwhile.
        var entry = snapshot;
        if (entry == null || confirmation_popup == null) return;
        confirmation_popup.Present("Delete '" + entry.name + "' snapshot?", "Cancel", "Delete", null, () => GameSnapshotController.RemoveSnapshot(entry));
    }
}
