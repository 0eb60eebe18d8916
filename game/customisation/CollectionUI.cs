using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;

namespace Game;

/// <summary>
/// The collection book of a gameplay scene: a HUD toggle opens it, two tabs switch between the
/// butterfly and the fish page, a collected kind shows its icon in its cell, and a new catch opens the
/// book on its page scrolled to the new cell, which bounces. While open it holds the menu state
/// COLLECTION_BOOK and keeps the player from walking; closing it asks for the interstitial between
/// scenes. With a game controller, button 2 closes it, button 0 turns the page and the d-pad scrolls
/// (d-pad down opens it).
/// </summary>
public class CollectionUI : Behaviour
{
    public enum COLLECTION_BOOK_STATE { ENABLED = 0, DISABLED = 1 }
    public enum SELECTED_FIELD { BUTTERFLIES = 0, FISHES = 1 }

    public const string ENABLED_BOOL = "Enabled";
    public const string UNLOCK_TRIGGER = "Unlock";
    /// <summary>A cell's child that shows its kind.</summary>
    public const string ICON_NAME = "Icon";
    /// <summary>Fixed whatever the number of cells: the last kind of each page scrolls to the bottom.</summary>
    public const float BUTTERFLY_SCROLL_DIVISOR = 14f, FISH_SCROLL_DIVISOR = 12f;
    public const string DPAD_AXIS = "JoystickDPADVertical";

    public static CollectionUI? itself;

    /// <summary>Starts closed, so the close run when the book starts asks for no interstitial.</summary>
    public COLLECTION_BOOK_STATE collectionBookState = COLLECTION_BOOK_STATE.DISABLED;
    public SELECTED_FIELD selectedField;

    // Set on the scene object.
    public Button? m_collectionButton;
    public Button? m_closeButton;
    public Button? m_butterflyButton;
    public Button? m_fishButton;
    public RectTransform? m_butterflyGrid;
    public RectTransform? m_fishGrid;
    public Sprite?[] m_butterflyIcons = Array.Empty<Sprite?>();
    public Sprite?[] m_fishesIcons = Array.Empty<Sprite?>();
    public Sprite? m_butterflyToggle, m_butterflyToggleDisabled, m_fishToggle, m_fishToggleDisabled;
    public ScrollRect? m_butterflyRect;
    public ScrollRect? m_fishRect;

    // Found when the book starts.
    public List<Image?> m_butterflyImage = new();
    public List<Image?> m_fishImage = new();
    public ScrollingContent? m_butterflyScrollingCont;
    public ScrollingContent? m_fishScrollingCont;
    public Animator? m_collectionUIAnimator;
    /// <summary>The grids' layouts (fish first), destroyed on the first close so the cells keep their places.</summary>
    public LayoutGroup?[]? m_layoutGroups;

    public float scrollNormalized;
    public PlayerController.PLAYER_STATE initialPlayerState;
    /// <summary>The newly collected cell, bounced once the book has opened.</summary>
    public Animator? latestCollectionObject;

    [NonSerialized] Action? openHandler, closeHandler, butterflyTabHandler, fishTabHandler;

    protected override void Awake()
    {
        itself = this;
        openHandler ??= () =>
        {
            PlayClip(true);
            ToggleCollectionUI(true);
        };
        closeHandler ??= () =>
        {
            PlayClip(false);
            ToggleCollectionUI(false);
            EventTracker.CallEvent(new EventTracker.GameEvent(EventTracker.EVENT_TYPE.CLICK, m_closeButton != null ? m_closeButton.transform : null, null));
        };
        butterflyTabHandler ??= () => ChangeSelection(SELECTED_FIELD.BUTTERFLIES);
        fishTabHandler ??= () => ChangeSelection(SELECTED_FIELD.FISHES);
        Wire(m_collectionButton, openHandler);
        Wire(m_closeButton, closeHandler);
        Wire(m_butterflyButton, butterflyTabHandler);
        Wire(m_fishButton, fishTabHandler);
    }

    static void Wire(Button? button, Action handler)
    {
        if (button == null) return;
        button.onClick.RemoveListener(handler);
        button.onClick.AddListener(handler);
    }

    static void PlayClip(bool popIn)
    {
        var sounds = GameManager.itself != null ? GameManager.itself.sound_effects : null;
        if (sounds != null) sounds.PlayOneShot(popIn ? sounds.popup_in : sounds.popup_out);
    }

    protected override void OnDestroy()
    {
        if (itself == this) itself = null;
    }

    protected override void Start()
    {
        m_butterflyScrollingCont = m_butterflyRect != null ? m_butterflyRect.GetComponent<ScrollingContent>() : null;
        m_fishScrollingCont = m_fishRect != null ? m_fishRect.GetComponent<ScrollingContent>() : null;
        m_collectionUIAnimator = GetComponent<Animator>();
        CollectIcons(m_butterflyGrid, m_butterflyImage);
        CollectIcons(m_fishGrid, m_fishImage);
        ChangeSelection(SELECTED_FIELD.BUTTERFLIES);
        var player = GameManager.ReturnPlayerRefrence();
        if (player != null) initialPlayerState = player.ReturnPlayerState();
        ToggleCollectionUI(false);
        m_layoutGroups = new[]
        {
            m_fishGrid != null ? m_fishGrid.GetComponent<LayoutGroup>() : null,
            m_butterflyGrid != null ? m_butterflyGrid.GetComponent<LayoutGroup>() : null,
        };
        RefreshCollection(null);
    }

    static void CollectIcons(RectTransform? grid, List<Image?> images)
    {
        images.Clear();
        if (grid == null) return;
        for (int i = 0; i < grid.childCount; i++)
        {
            var icon = grid.GetChild(i).Find(ICON_NAME);
            images.Add(icon != null ? icon.GetComponent<Image>() : null);
        }
    }

    // ---- pages ----

    /// <summary>Shows the page of <paramref name="field"/>; any other value does nothing.</summary>
    public void ChangeSelection(SELECTED_FIELD field)
    {
        bool fishes;
        if (field == SELECTED_FIELD.FISHES) fishes = true;
        else if (field == SELECTED_FIELD.BUTTERFLIES) fishes = false;
        else return;
        selectedField = field;
        if (m_fishGrid != null) m_fishGrid.sceneObject.SetActive(fishes);
        if (m_butterflyGrid != null) m_butterflyGrid.sceneObject.SetActive(!fishes);
        if (m_fishButton != null && m_fishButton.image != null) m_fishButton.image.sprite = fishes ? m_fishToggle : m_fishToggleDisabled;
        if (m_butterflyButton != null && m_butterflyButton.image != null) m_butterflyButton.image.sprite = fishes ? m_butterflyToggleDisabled : m_butterflyToggle;
        ShowScrollView(m_fishRect, fishes);
        ShowScrollView(m_butterflyRect, !fishes);
    }

    static void ShowScrollView(ScrollRect? view, bool shown)
    {
        if (view == null) return;
        view.enabled = shown;
        if (view.transform.childCount > 0) view.transform.GetChild(0).sceneObject.SetActive(shown);
    }

    ScrollRect? ShownScrollView => selectedField == SELECTED_FIELD.FISHES ? m_fishRect : m_butterflyRect;

    /// <summary>
    /// Puts each collected kind's icon in its cell. With <paramref name="newObject"/> (the very record
    /// just collected) its page scrolls to its cell and the cell is kept for the bounce. An entry whose
    /// index has no cell or icon is skipped with a warning; it stays collected.
    /// </summary>
    public void RefreshCollection(CollectionManager.CollectionObject? newObject)
    {
        var collection = CollectionManager.itself;
        if (collection == null) return;
        var entries = new List<CollectionManager.CollectionObject>(collection.m_collectionObjects);
        if (m_butterflyScrollingCont != null) m_butterflyScrollingCont.EnableScrollContent(false);
        if (m_fishScrollingCont != null) m_fishScrollingCont.EnableScrollContent(false);
        foreach (var entry in entries)
        {
            bool butterfly = entry.objectType == CollectionManager.COLLECTION_OBJECT_TYPE.Butterfly;
            var images = butterfly ? m_butterflyImage : m_fishImage;
            var icons = butterfly ? m_butterflyIcons : m_fishesIcons;
            int i = entry.index;
            var image = i >= 0 && i < images.Count ? images[i] : null;
            var icon = i >= 0 && i < icons.Length ? icons[i] : null;
            if (image == null || icon == null)
            {
                Log.Warning("CollectionUI::RefreshCollection: \"" + entry.name + "\" (" + entry.objectType + " " + i + ") has no cell or icon on its page; it is not shown");
                continue;
            }
            image.sprite = icon;
            if (!ReferenceEquals(entry, newObject)) continue;
            var scrolling = butterfly ? m_butterflyScrollingCont : m_fishScrollingCont;
            float divisor = butterfly ? BUTTERFLY_SCROLL_DIVISOR : FISH_SCROLL_DIVISOR;
            if (scrolling != null) scrolling.ScrollContentToYCoordinate(1 - i / divisor);
            var cell = image.transform.parent;
            latestCollectionObject = cell != null ? cell.GetComponent<Animator>() : null;
        }
    }

    // ---- opening and closing ----

    /// <summary>Opens (true) or closes (false) the book.</summary>
    public void ToggleCollectionUI(bool state)
    {
        if (m_collectionUIAnimator != null && m_collectionUIAnimator.isInitialized) m_collectionUIAnimator.SetBool(ENABLED_BOOL, state);
        var player = GameManager.ReturnPlayerRefrence();
        if (state)
        {
            UISystem.currentMenuState = UISystem.MENU_STATE.COLLECTION_BOOK;
            if (player != null) initialPlayerState = player.ReturnPlayerState();
            collectionBookState = COLLECTION_BOOK_STATE.ENABLED;
            if (player != null) player.ChangeState(PlayerController.PLAYER_STATE.CANT_WALK, true);
            InteractableObject.SetInteractionButtonVisible(InteractableObject.INTERACTION_POPUP_VISIBILITY.HIDDEN);
            // A refresh turns the pages' scrolling off; the page on show is dragged again while open.
            var shown = ShownScrollView;
            if (shown != null) shown.enabled = true;
            return;
        }

        if (player != null)
        {
            player.DeselectPickedItem();
            var scene = GameManager.itself != null ? GameManager.itself.scene_type : (SceneList.SCENE_INDEX)(-1);
            if (!player.isMounted && scene != SceneList.SCENE_INDEX.TENNIS_MINIGAME) player.Interrupt();
        }
        var previous = collectionBookState;
        if (m_butterflyScrollingCont != null) m_butterflyScrollingCont.EnableScrollContent(true);
        if (m_fishScrollingCont != null) m_fishScrollingCont.EnableScrollContent(true);
        collectionBookState = COLLECTION_BOOK_STATE.DISABLED;
        if (UISystem.currentMenuState == UISystem.MENU_STATE.COLLECTION_BOOK) UISystem.currentMenuState = UISystem.MENU_STATE.NONE;
        // Closing a book that is not open (the mission screen closes it whatever) leaves the player as it is: a rider keeps riding.
        if (player != null && previous != COLLECTION_BOOK_STATE.DISABLED)
        {
            if (initialPlayerState == PlayerController.PLAYER_STATE.FISHING) player.ChangeState(PlayerController.PLAYER_STATE.FISHING, true);
            else if (!player.isCustomPositionSet) player.ChangeState(PlayerController.PLAYER_STATE.IDLE, true);
        }
        InteractableObject.SetInteractionButtonVisible(InteractableObject.INTERACTION_POPUP_VISIBILITY.VISIBLE);
        if (m_layoutGroups != null)
        {
            // The cells keep the places the layout gives them. A page is laid out only while on show,
            // so each is shown in turn (fish grid first), then the page that was shown comes back.
            var field = selectedField;
            for (int i = 0; i < m_layoutGroups.Length; i++)
            {
                var layout = m_layoutGroups[i];
                if (layout == null) continue;
                ChangeSelection(i == 0 ? SELECTED_FIELD.FISHES : SELECTED_FIELD.BUTTERFLIES);
                LayoutRebuilder.ForceRebuildLayoutImmediate((RectTransform)layout.transform);
                Destroy(layout);
            }
            ChangeSelection(field);
            m_layoutGroups = null;
        }
        if (previous != COLLECTION_BOOK_STATE.DISABLED && AdsHandler.itself != null) AdsHandler.itself.ShowInterstitial();
    }

    /// <summary>Shows or hides the book's HUD toggle; the panel behind the left buttons follows.</summary>
    public void SetCollectionToggleState(bool state)
    {
        if (m_collectionButton != null) m_collectionButton.sceneObject.SetActive(state);
        if (UISystem.itself != null) UISystem.itself.RefreshMiniPanel();
    }

    public static COLLECTION_BOOK_STATE ReturnCollectionBookState() =>
        itself != null ? itself.collectionBookState : COLLECTION_BOOK_STATE.DISABLED;

    /// <summary>The end of the opening animation: the new cell bounces.</summary>
    public void ObjectEnabled()
    {
        if (latestCollectionObject == null) return;
        if (latestCollectionObject.isInitialized) latestCollectionObject.SetTrigger(UNLOCK_TRIGGER);
        latestCollectionObject = null;
    }

    // ---- the controller ----

    protected override void Update()
    {
        var manager = GameManager.itself;
        if (manager == null || !manager.CheckIfJoystickConnected()) return;
        if (collectionBookState == COLLECTION_BOOK_STATE.ENABLED)
        {
            if (Input.GetKeyDown(KeyCode.JoystickButton2) && m_closeButton != null) m_closeButton.onClick.Invoke();
            if (Input.GetKeyDown(KeyCode.JoystickButton0))
                ChangeSelection(selectedField == SELECTED_FIELD.FISHES ? SELECTED_FIELD.BUTTERFLIES : SELECTED_FIELD.FISHES);
            scrollNormalized = Mathx.Clamp01(scrollNormalized + Input.GetAxis(DPAD_AXIS) / 10f);
            var shown = ShownScrollView;
            if (shown != null) shown.normalizedPosition = new System.Numerics.Vector2(0, scrollNormalized);
        }
        else if (UISystem.currentMenuState == UISystem.MENU_STATE.NONE && Input.GetAxisRaw(DPAD_AXIS) == -1f)
        {
            if (m_collectionButton != null) m_collectionButton.onClick.Invoke();
            scrollNormalized = 2;
        }
    }
}
