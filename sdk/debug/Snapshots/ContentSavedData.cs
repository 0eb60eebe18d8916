/*
 * Runs a debug pane that lists, creates and deletes snapshots of the saved data in one storage.
 * Awake prepares the drop-downs and, for an online pane, the login; OnEnable and OnDisable attach
 * and detach the listeners and build and clear the rows. Listing goes through
 * CreateSnapshotEntries, which fetches the snapshots, waits if it must, and leaves the rows to
 * ShowList and Sort. The entries list and the children of snapshots_group describe the same rows
 * and are changed together.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using VexaWORKS.SavedDataManager;
using static VexaWORKS.SavedDataManager.GameSnapshotController;

namespace VexaWORKS.Utils.Debug.Console;

/// <summary>
/// One pane of the "Saved Data" tab, working on one storage: reset the saved data, take a snapshot
/// under a name, list the snapshots as rows sorted by name or date, load one, delete one. An online
/// pane asks for a login first. Rows are rebuilt every time the pane is shown.
/// </summary>
public class ContentSavedData : Behaviour
{
    /// <summary>
    /// The numbers double as drop-down positions: Fill adds the names in value order and Sort casts
    /// the chosen index back, so they must run from 0 without gaps.
    /// </summary>
    public enum SortByParameter { Name = 0, Date = 1 }
    public enum SortByOrder { ASC = 0, DSC = 1 }

    /// <summary>How long an online pane waits after starting an upload before it lists again.</summary>
    public const float UPLOAD_LIST_DELAY = 1f;

    // Set with the scene.
    public SnapshotStorageType storage_type;
    public SavedDataSnapshotEntry? row_template;
    public ConfirmationDialogPopup? popup;
    public Label? info_text;
    public Transform? snapshots_group;
    public CreateSnapshotPopup? create_snapshot_popup;
    public Dropdown? sort_parameter_dropdown;
    public Dropdown? sort_order_dropdown;
    public Button? refresh_button;
    public LoginForm? login_screen;

    public List<SavedDataSnapshotEntry> entries = new();

    protected override void Awake()
    {
        entries = new List<SavedDataSnapshotEntry>();
        Fill(sort_parameter_dropdown, Enum.GetNames<SortByParameter>());
        Fill(sort_order_dropdown, Enum.GetNames<SortByOrder>());
        // A local pane needs neither login nor server messages.
        if (storage_type != SnapshotStorageType.Online) return;
        if (login_screen != null)
        {
            login_screen.Show();
            // Without a session token OnEnable lists nothing, so it is this event that brings the
            // first rows after a login.
            login_screen.LoggedInEvent += CreateSnapshotEntries;
        }
        // Attached until OnDestroy rather than OnDisable, so a failure is still written to the
        // info text while the pane is hidden.
        FailedCommunicatingWithServerEvent += OnFailedCommunicating;
    }

    static void Fill(Dropdown? dropdown, string[] options)
    {
        if (dropdown == null) return;
        dropdown.ClearOptions();
        dropdown.AddOptions(options.ToList());
        // Index 1 is Date in one drop-down and DSC in the other, so the newest snapshot comes
        // first. No listener is notified, as there are no rows to sort yet.
        dropdown.SetValueWithoutNotify(1);
    }

    protected override void OnDestroy()
    {
        // Removing a handler that was not added does nothing, so this also suits a local pane.
        FailedCommunicatingWithServerEvent -= OnFailedCommunicating;
        if (login_screen != null) login_screen.LoggedInEvent -= CreateSnapshotEntries;
    }

    protected override void OnEnable()
    {
        if (sort_parameter_dropdown != null) sort_parameter_dropdown.onValueChanged.AddListener(OnSortChanged);
        if (sort_order_dropdown != null) sort_order_dropdown.onValueChanged.AddListener(OnSortChanged);
        if (create_snapshot_popup != null)
        {
            create_snapshot_popup.ConfirmedEvent += OnSaveSnapshot;
            create_snapshot_popup.CanceledEvent += CloseNameDialog;
        }
        MessageEvent += OnMessage;
        OnSnapshotDeletedEvent += OnSnapshotDeleted;
        // An online pane without a token stays empty until the login succeeds.
        if (storage_type == SnapshotStorageType.Local || HasSessionToken()) CreateSnapshotEntries();
    }

    protected override void OnDisable()
    {
        DestroyRows();
        if (sort_parameter_dropdown != null) sort_parameter_dropdown.onValueChanged.RemoveListener(OnSortChanged);
        if (sort_order_dropdown != null) sort_order_dropdown.onValueChanged.RemoveListener(OnSortChanged);
        if (create_snapshot_popup != null)
        {
            create_snapshot_popup.ConfirmedEvent -= OnSaveSnapshot;
            create_snapshot_popup.CanceledEvent -= CloseNameDialog;
        }
        MessageEvent -= OnMessage;
        OnSnapshotDeletedEvent -= OnSnapshotDeleted;
    }

    void OnSortChanged(int _) => Sort();

    void OnMessage(Message message) => SetInfoText(message.text, message.GetTextColor());

    void OnFailedCommunicating() => SetInfoText("Failed communicating with server.", Color.red);

    void OnSnapshotDeleted(GameSnapshot snapshot)
    {
        // The event carries deletions from either storage; only those from this pane's own storage
        // concern its rows.
        if (snapshot == null || snapshot.storage_type != storage_type) return;
        SetInfoText("Deleted '" + snapshot.name + "' snapshot", Color.green);
        CreateSnapshotEntries();
    }

    // ---- buttons ----

    public void OnResetClicked()
    {
        ResetInfoText();
        ResetSavedData();
    }

    public void OnRefreshEntriesClicked()
    {
        ResetInfoText();
        CreateSnapshotEntries();
    }

    /// <summary>Opens the name dialog of a new snapshot.</summary>
    public void OnNewSnapshotClicked()
    {
        // Activation runs the dialog's OnEnable, which empties the name field and disables the
        // confirm button.
        if (create_snapshot_popup != null) create_snapshot_popup.sceneObject.SetActive(true);
    }

    void CloseNameDialog()
    {
        if (create_snapshot_popup != null) create_snapshot_popup.sceneObject.SetActive(false);
    }

    public void OnSaveSnapshot(string name)
    {
        CloseNameDialog();
        // Cleared before the snapshot is taken, so a message raised while it is being created
        // stays visible.
        ResetInfoText();
        // The dialog checks the name but does not trim it: " test " passes there and is saved as
        // "test".
        CreateSnapshot((name ?? "").Trim(), storage_type);
        if (storage_type == SnapshotStorageType.Online) StartCoroutine(ListAfterUpload());
        else CreateSnapshotEntries();
    }

    IEnumerator ListAfterUpload()
    {
        // Waits in real time, so a game paused through its time scale does not hold up the list.
        yield return new WaitForSecondsRealtime(UPLOAD_LIST_DELAY);
        CreateSnapshotEntries();
    }

    // ---- rows ----

    /// <summary>Asks for the list and, once it comes, replaces the rows by one per snapshot; a failed list keeps the rows.</summary>
    public void CreateSnapshotEntries()
    {
        var list = GetSnapshots(storage_type);
        // A finished task is shown within this call, without a frame in between. A pending one is
        // polled once per frame, and dropped if the pane is inactive, since OnEnable asks again.
        if (list.IsCompleted) ShowList(list);
        else if (isActiveAndEnabled) StartCoroutine(WaitForList(list));
    }

    IEnumerator WaitForList(Task<IReadOnlyList<GameSnapshot>> list)
    {
        while (!list.IsCompleted) yield return null;
        ShowList(list);
    }

    void ShowList(Task<IReadOnlyList<GameSnapshot>> list)
    {
        // Leaving before DestroyRows is what keeps the old rows after a failed or cancelled
        // request. It also means Result is read only from a successful task, where it neither
        // blocks nor throws.
        if (!list.IsCompletedSuccessfully) return;
        DestroyRows();
        if (row_template == null || snapshots_group == null) return;
        foreach (var snapshot in list.Result)
        {
            var row = Instantiate(row_template, snapshots_group);
            // A copy takes over the template's inactive state, so it is switched on before Init.
            if (!row.sceneObject.activeSelf) row.sceneObject.SetActive(true);
            entries.Add(row.Init(this, snapshot));
        }
        Sort();
    }

    /// <summary>
    /// Removes all children of the group, not just those in entries, so nothing but rows may live
    /// under it.
    /// </summary>
    void DestroyRows()
    {
        entries.Clear();
        if (snapshots_group == null) return;
        // Off the group at once, so the new rows take their places before the old ones are gone.
        for (int i = snapshots_group.childCount - 1; i >= 0; i--)
        {
            // Counting down keeps the remaining indices valid while SetParent takes children out.
            var child = snapshots_group.GetChild(i);
            child.sceneObject.SetActive(false);
            child.SetParent(null, false);
            Destroy(child.sceneObject);
        }
    }

    /// <summary>Orders the rows by the drop-downs: names by the current culture, dates oldest or newest first.</summary>
    public void Sort()
    {
        // A missing drop-down counts as 1, the same default that Fill selects.
        var parameter = (SortByParameter)(sort_parameter_dropdown != null ? sort_parameter_dropdown.value : 1);
        var order = (SortByOrder)(sort_order_dropdown != null ? sort_order_dropdown.value : 1);
        Comparison<SavedDataSnapshotEntry>? compare = parameter switch
        {
            SortByParameter.Name => (a, b) => string.Compare(NameOf(a), NameOf(b), CultureInfo.CurrentCulture, CompareOptions.None),
            SortByParameter.Date => (a, b) => DateOf(a).CompareTo(DateOf(b)),
            _ => null,
        };
        // A value outside the enum leaves the rows in their present order.
        if (compare == null) return;
        if (order == SortByOrder.DSC)
        {
            // The copy is needed because the lambda captures the variable itself: calling compare
            // inside it would make it call itself without end. Swapping the arguments reverses the
            // order.
            var ascending = compare;
            compare = (a, b) => ascending(b, a);
        }
        else if (order != SortByOrder.ASC) return;
        // List.Sort is not stable, so rows with equal names or dates may come out in any order
        // among themselves.
        entries.Sort(compare);
        // Going up from 0 puts each row right behind those already placed, so the display follows
        // entries.
        for (int i = 0; i < entries.Count; i++) entries[i].transform.SetSiblingIndex(i);
    }

    static string NameOf(SavedDataSnapshotEntry row) => row.snapshot != null ? row.snapshot.name : "";

    /// <summary>
    /// A row without a snapshot counts as the oldest, which puts it last when the newest come
    /// first.
    /// </summary>
    static DateTime DateOf(SavedDataSnapshotEntry row) => row.snapshot != null ? row.snapshot.creation_date : DateTime.MinValue;

    // ---- messages ----

    public void SetInfoText(string text, Color colour)
    {
        if (info_text == null) return;
        info_text.text = text;
        info_text.color = colour;
    }

    public void ResetInfoText() => SetInfoText("", Color.white);

    public ConfirmationDialogPopup? GetPopup() => popup;
}
