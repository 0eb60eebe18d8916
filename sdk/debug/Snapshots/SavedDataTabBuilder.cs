/*
 * Assembles the snapshot tab in code and registers the tab and row builders as resource templates.
 * BuildTab makes an inactive root with a switch bar and calls BuildPane once for local and once
 * for online storage. BuildPane lays out the buttons, message line and list, fills the
 * ContentSavedData fields and adds the dialogs, which share Modal, Title, Field and Answer. It
 * also loads the row template, so RegisterTemplates has to run before a tab is built.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using VexaWORKS.SavedDataManager;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>
/// Builds the "Saved Data" tab as the console's scene holds it: the two pane buttons, and per pane
/// the buttons, the sort drop-downs, the message line, the rows, the name and confirmation dialogs
/// and, for the server, the login form.
/// </summary>
public static class SavedDataTabBuilder
{
    public const string TEMPLATE_TAB = "DebugConsole/ContentSavedData";
    public const string TEMPLATE_ROW = "DebugConsole/SavedDataSnapshotEntry";
    public const string LOCAL_PANE_TEXT = "This device";
    public const string ONLINE_PANE_TEXT = "Server";

    /// <summary>
    /// BAR is the height of the button bars; the offsets of the panes, message line and list are
    /// worked out from it, so they move along when it changes.
    /// </summary>
    const float BAR = 34, ROW_HEIGHT = 44;
    static readonly Color dim = new(0.08f, 0.08f, 0.14f, 0.72f);

    public static void RegisterTemplates()
    {
        Resources.Register(TEMPLATE_ROW, BuildRow);
        Resources.Register(TEMPLATE_TAB, BuildTab);
    }

    static SceneObject BuildTab()
    {
        var tab = UIFactory.CreateRect("ContentSavedData", null!, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The root goes inactive before any component is added. The Awake methods of SavedDataTab
        // and LoginForm hook buttons through their fields, and these are set only after
        // AddComponent, so Awake must not run until the tree is complete.
        tab.sceneObject.SetActive(false);
        var panes = tab.sceneObject.AddComponent<SavedDataTab>();
        panes.button_color = ConsoleLook.pill;
        panes.selected_button_color = ConsoleLook.pillSelected;

        var switcher = ConsoleLook.ButtonBar(tab, BAR);
        panes.local_button = ConsoleLook.Pill("LocalPaneButton", switcher, LOCAL_PANE_TEXT, new Vector2(150, BAR), null, 15);
        panes.online_button = ConsoleLook.Pill("OnlinePaneButton", switcher, ONLINE_PANE_TEXT, new Vector2(150, BAR), null, 15);

        panes.local_pane = BuildPane(tab, "LocalPane", SnapshotStorageType.Local);
        panes.online_pane = BuildPane(tab, "OnlinePane", SnapshotStorageType.Online);
        // Matches the ShowLocal call in SavedDataTab.Awake: the local pane starts active and this
        // one does not.
        panes.online_pane.sceneObject.SetActive(false);
        return tab.sceneObject;
    }

    static ContentSavedData BuildPane(RectTransform tab, string name, SnapshotStorageType storage)
    {
        // The top edge sits at -(34 + 8) = -42, which leaves a gap of 8 under the switch bar.
        var pane = UIFactory.CreateRect(name, tab, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0, -(BAR + 8)));
        var content = pane.sceneObject.AddComponent<ContentSavedData>();
        content.storage_type = storage;

        var bar = ConsoleLook.ButtonBar(pane, BAR);
        ConsoleLook.Pill("ResetButton", bar, "Reset", new Vector2(110, BAR), ConsoleLook.error).onClick.AddListener(content.OnResetClicked);
        content.refresh_button = ConsoleLook.Pill("RefreshButton", bar, "Refresh", new Vector2(120, BAR));
        content.refresh_button.onClick.AddListener(content.OnRefreshEntriesClicked);
        ConsoleLook.Pill("NewSnapshotButton", bar, "New snapshot", new Vector2(160, BAR), Palette.grassDark).onClick.AddListener(content.OnNewSnapshotClicked);
        var sortBy = ConsoleLook.Text("SortLabel", bar, "Sort by", 15, TextAnchor.MiddleRight);
        sortBy.rectTransform!.sizeDelta = new Vector2(90, BAR);
        content.sort_parameter_dropdown = Dropdown("SortParameter", bar, 130);
        content.sort_order_dropdown = Dropdown("SortOrder", bar, 100);

        var info = ConsoleLook.Text("InfoText", pane, "", 16, TextAnchor.MiddleLeft);
        info.rectTransform!.anchorMin = new Vector2(0, 1);
        info.rectTransform.anchorMax = Vector2.One;
        // Anchored to the pane's top edge, the line runs from -40 down to -68: 28 high, starting 6
        // below the bar, with 6 free at each side.
        info.rectTransform.offsetMin = new Vector2(6, -(BAR + 34));
        info.rectTransform.offsetMax = new Vector2(-6, -(BAR + 6));
        info.horizontalOverflow = HorizontalWrapMode.Overflow;
        // Snapshot names are shown as they stand: markup in a name is no formatting.
        info.supportRichText = false;
        content.info_text = info;

        var list = ConsoleLook.List("Snapshots", pane, 6);
        // The list's top is at -(34 + 40) = -74, 6 below the message line's lower edge at -68.
        list.GetComponent<RectTransform>()!.offsetMax = new Vector2(0, -(BAR + 40));
        content.snapshots_group = list.content;
        content.row_template = Resources.Load<SavedDataSnapshotEntry>(TEMPLATE_ROW);

        content.create_snapshot_popup = BuildNameDialog(pane);
        content.popup = BuildConfirmation(pane);
        // Only the online pane gets a login form; for the local one login_screen is not set here.
        if (storage == SnapshotStorageType.Online) content.login_screen = BuildLogin(pane);
        return content;
    }

    static Dropdown Dropdown(string name, RectTransform parent, float width)
    {
        var dropdown = UIFactory.CreateDropdown(name, parent, Array.Empty<string>());
        var rt = dropdown.GetComponent<RectTransform>()!;
        rt.sizeDelta = new Vector2(width, BAR);
        if (dropdown.captionText != null)
        {
            dropdown.captionText.fontSize = 15;
            // The right inset of 28 clears the arrow placed below, which takes 18 plus a margin of
            // 8, so 26 in all.
            dropdown.captionText.rectTransform!.offsetMin = new Vector2(12, 0);
            dropdown.captionText.rectTransform.offsetMax = new Vector2(-28, 0);
        }
        var arrow = rt.Find("Arrow") as RectTransform;
        if (arrow != null) UIFactory.Place(arrow, new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(18, 18));
        return dropdown;
    }

    /// <summary>A dialog over the whole pane: a dimmed back that takes every press, and a card in the middle.</summary>
    static (RectTransform back, RectTransform card) Modal(RectTransform pane, string name, Vector2 size)
    {
        var back = UIFactory.CreateRect(name, pane);
        UIFactory.Fill(back);
        back.sceneObject.AddComponent<Image>().color = dim;
        var card = UIFactory.CreateRect("Card", back);
        UIFactory.Place(card, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        ConsoleLook.Rounded(card, ConsoleLook.card, 22);
        // Dialog components go on the back, so switching that object on or off takes the dimming
        // and the card with it.
        return (back, card);
    }

    /// <summary>
    /// The y is the label's top edge, counted from the card's top and therefore negative; the
    /// height is fixed at 34. With y = -14 the label runs from -14 to -48. Rich text is off because
    /// the delete question carries a snapshot's name.
    /// </summary>
    static Label Title(RectTransform card, string name, string text, float y, float size = 20)
    {
        var label = ConsoleLook.Text(name, card, text, size, TextAnchor.MiddleCenter);
        label.rectTransform!.anchorMin = new Vector2(0, 1);
        label.rectTransform.anchorMax = Vector2.One;
        label.rectTransform.offsetMin = new Vector2(20, y - 34);
        label.rectTransform.offsetMax = new Vector2(-20, y);
        label.supportRichText = false;
        return label;
    }

    /// <summary>
    /// The y is measured from the card's top edge. The login form's fields at -70 and -128 are 58
    /// apart, which leaves 10 between two fields of height 48.
    /// </summary>
    static InputField Field(RectTransform card, string name, string placeholder, bool password, float y)
    {
        var field = UIFactory.CreateInputField(name, card, placeholder, password, new Vector2(420, 48));
        UIFactory.Place(field.GetComponent<RectTransform>()!, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(420, 48));
        if (field.textComponent != null)
        {
            field.textComponent.fontSize = 20;
            field.textComponent.supportRichText = false;
        }
        if (field.placeholder is Label hint) hint.fontSize = 20;
        return field;
    }

    /// <summary>
    /// The x is counted from the card's middle: at -95 and 95 with a width of 170, the pair spans
    /// -180 to -10 and 10 to 180, a gap of 20.
    /// </summary>
    static Button Answer(RectTransform card, string name, string caption, float x, Color? colour = null)
    {
        var button = ConsoleLook.Pill(name, card, caption, new Vector2(170, 44), colour, 16);
        UIFactory.Place(button.GetComponent<RectTransform>()!, new Vector2(0.5f, 0), new Vector2(x, 42), new Vector2(170, 44));
        return button;
    }

    static CreateSnapshotPopup BuildNameDialog(RectTransform pane)
    {
        var (back, card) = Modal(pane, "CreateSnapshotPopup", new Vector2(520, 230));
        var dialog = back.sceneObject.AddComponent<CreateSnapshotPopup>();
        Title(card, "Title", "New snapshot", -14);
        dialog.input_field = Field(card, "NameField", "Snapshot name", false, -78);
        // The dialog receives its buttons as fields and no listener is added here, unlike in
        // BuildConfirmation, which hooks Cancel and Confirm itself.
        dialog.cancel_button = Answer(card, "CancelButton", "Cancel", -95);
        dialog.confirm_button = Answer(card, "ConfirmButton", "Save", 95, Palette.grassDark);
        back.sceneObject.SetActive(false);
        return dialog;
    }

    static ConfirmationDialogPopup BuildConfirmation(RectTransform pane)
    {
        var (back, card) = Modal(pane, "ConfirmationDialogPopup", new Vector2(520, 190));
        var dialog = back.sceneObject.AddComponent<ConfirmationDialogPopup>();
        dialog.label = Title(card, "Label", "", -22);
        // The question includes the snapshot's name, so it can outgrow one line and has to wrap.
        dialog.label.horizontalOverflow = HorizontalWrapMode.Wrap;
        var cancel = Answer(card, "CancelButton", "Cancel", -95);
        var confirm = Answer(card, "ConfirmButton", "Delete", 95, ConsoleLook.error);
        cancel.onClick.AddListener(dialog.Cancel);
        confirm.onClick.AddListener(dialog.Confirm);
        // The true argument includes inactive objects in the search; the tab's root is inactive at
        // this point, so the caption could be missed without it.
        dialog.cancel_label = cancel.GetComponentInChildren<Label>(true);
        dialog.confirm_label = confirm.GetComponentInChildren<Label>(true);
        back.sceneObject.SetActive(false);
        return dialog;
    }

    static LoginForm BuildLogin(RectTransform pane)
    {
        var (back, card) = Modal(pane, "LoginForm", new Vector2(520, 320));
        var form = back.sceneObject.AddComponent<LoginForm>();
        Title(card, "Title", "Log in to the snapshot server", -14);
        form.username_input = Field(card, "UsernameField", "User name", false, -70);
        form.password_input = Field(card, "PasswordField", "Password", true, -128);
        // The message line takes -180 to -214, just under the password field's lower edge at -176.
        var message = Title(card, "InfoMessage", "", -180, 16);
        form.info_message = message;
        form.login_button = ConsoleLook.Pill("LoginButton", card, "Log in", new Vector2(200, 46), Palette.grassDark, 17);
        UIFactory.Place(form.login_button.GetComponent<RectTransform>()!, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(200, 46));
        back.sceneObject.SetActive(false);
        return form;
    }

    static SceneObject BuildRow()
    {
        var rt = UIFactory.CreateRect("SavedDataSnapshotEntry", null!, new Vector2(DebugConsoleBuilder.ROW_WIDTH - 20, ROW_HEIGHT));
        // The background takes no presses; the buttons on it do that themselves.
        ConsoleLook.Rounded(rt, ConsoleLook.rowBack, 12).raycastTarget = false;
        var row = rt.sceneObject.AddComponent<SavedDataSnapshotEntry>();
        // The buttons follow the text, within reach on the left half of the window.
        var load = ConsoleLook.Pill("LoadButton", rt, "Load", new Vector2(110, 34), Palette.grassDark, 15);
        UIFactory.Place(load.GetComponent<RectTransform>()!, new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(110, 34));
        load.onClick.AddListener(row.OnClickLoad);
        var delete = ConsoleLook.Pill("DeleteButton", rt, "Delete", new Vector2(110, 34), ConsoleLook.error, 15);
        UIFactory.Place(delete.GetComponent<RectTransform>()!, new Vector2(0, 0.5f), new Vector2(126, 0), new Vector2(110, 34));
        var label = ConsoleLook.Text("Label", rt, "", 17);
        UIFactory.Fill(label.rectTransform!);
        // Load ends at 8 + 110 = 118 and Delete at 126 + 110 = 236, so the text starts at 252, 16
        // past the buttons.
        label.rectTransform!.offsetMin = new Vector2(252, 0);
        label.rectTransform.offsetMax = new Vector2(-16, 0);
        label.supportRichText = false;
        row.label = label;
        delete.onClick.AddListener(row.OnClickDelete);
        // The row is handed over inactive, so it stays out of sight until something switches it
        // on.
        rt.sceneObject.SetActive(false);
        return rt.sceneObject;
    }
}
