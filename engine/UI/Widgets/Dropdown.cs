/*
 * Keeps a chosen index into a public option list and shows that option in a caption, with a pop-up
 * list built anew at each opening. A left click toggles between Show and Hide: Show puts a blocker
 * and the list under the root canvas, and Hide destroys both. Row clicks and the value setters go
 * through Set, which limits the index, refreshes the caption and then notifies. Code that edits
 * the options directly must call RefreshShownValue itself, and an open list keeps its rows until
 * it is reopened.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A button that opens a list of options under itself; choosing one sets <see cref="value"/>
/// and shows it in the caption. A press outside the open list closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    [Serializable]
    public sealed class OptionData
    {
        public string text = "";
        public Sprite? image;
        public OptionData() { }
        public OptionData(string text) { this.text = text; }
        public OptionData(string text, Sprite? image) { this.text = text; this.image = image; }
    }

    public List<OptionData> options = new();
    public Label? captionText;
    public Image? captionImage;
    /// <summary>Most rows shown at once; more scroll.</summary>
    public int maxVisibleItems = 5;
    public EventList<int> onValueChanged = new();

    private int m_value;
    /// <summary>
    /// Doubles as the open flag: isExpanded only tests this reference, so it must be cleared
    /// whenever the list is destroyed.
    /// </summary>
    [NonSerialized] private SceneObject? m_list;
    [NonSerialized] private SceneObject? m_blocker;

    public int value { get => m_value; set => Set(value, true); }

    public bool isExpanded => m_list != null;

    public void SetValueWithoutNotify(int input) => Set(input, false);

    private void Set(int input, bool notify)
    {
        // With three options an input of 7 becomes 2 and -1 becomes 0. The empty case is split off
        // because Math.Clamp throws when its maximum (-1 here) is below its minimum.
        int v = options.Count == 0 ? 0 : Math.Clamp(input, 0, options.Count - 1);
        bool changed = v != m_value;
        m_value = v;
        RefreshShownValue();
        // Raised last, so listeners already see the new value and caption; setting the value it
        // already has stays silent.
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public void AddOptions(List<string> texts) { foreach (var t in texts) options.Add(new OptionData(t)); RefreshShownValue(); }
    public void AddOptions(List<OptionData> data) { options.AddRange(data); RefreshShownValue(); }
    /// <summary>
    /// Resets the index without raising onValueChanged, even if another option was chosen before.
    /// </summary>
    public void ClearOptions() { options.Clear(); m_value = 0; RefreshShownValue(); }

    /// <summary>Shows the chosen option's text and image in the caption.</summary>
    public void RefreshShownValue()
    {
        // The index is checked again because the public list can shrink without going through Set;
        // an index out of range gives an empty caption.
        var o = m_value >= 0 && m_value < options.Count ? options[m_value] : null;
        if (captionText != null) captionText!.text = o is null ? "" : o.text;
        if (captionImage != null)
        {
            captionImage!.sprite = o?.image;
            captionImage.enabled = o?.image is not null;
        }
    }

    protected override void OnEnable() { base.OnEnable(); RefreshShownValue(); }
    /// <summary>
    /// The list and blocker are children of the root canvas, not of this object, so they would stay
    /// on screen if they weren't closed here.
    /// </summary>
    protected override void OnDisable() { Hide(); base.OnDisable(); }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        if (isExpanded) Hide(); else Show();
    }

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        if (isExpanded || !isActiveAndEnabled || !IsInteractable()) return;
        var own = transform as RectTransform;
        var canvas = own == null ? null : own!.CanvasOf();
        if (canvas == null || canvas!.rootCanvas.transform is not RectTransform root) return;
        own!.SyncChain();

        // The blocker covers the screen under the list, so a press elsewhere closes it.
        m_blocker = new SceneObject("Dropdown Blocker", typeof(RectTransform));
        var brt = (RectTransform)m_blocker.transform;
        // Parented before the list, because later siblings are drawn on top and the rows must stay
        // above the blocker.
        brt.SetParent(root, false);
        brt.Stretch();
        var bimg = m_blocker.AddComponent<Image>();
        bimg.color = Color.clear;
        var bbtn = m_blocker.AddComponent<Button>();
        bbtn.transition = Transition.None;
        bbtn.onClick.AddListener(Hide);

        var screen = own.GetScreenRect();
        // Two opposite corners of the button are converted to the root's local space, so the
        // list's width and row height match the button in the root's own units.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(root, new Vector2(screen.xMin, screen.yMin), out var bl);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(root, new Vector2(screen.xMax, screen.yMax), out var tr);
        float itemH = Math.Max(1, tr.Y - bl.Y), width = Math.Max(1, tr.X - bl.X);
        // With a limit of 5, eight options show 5 rows and none still shows 1. The inner Max keeps
        // the upper bound from dropping below 1 when maxVisibleItems is zero or negative.
        int shown = Math.Clamp(options.Count, 1, Math.Max(1, maxVisibleItems));

        m_list = new SceneObject("Dropdown List", typeof(RectTransform));
        var lrt = (RectTransform)m_list.transform;
        lrt.SetParent(root, false);
        // The converted corner is measured from the root's pivot, so a centred anchor places the
        // list correctly as long as that pivot is the centre too.
        lrt.anchorMin = lrt.anchorMax = new Vector2(0.5f, 0.5f);
        lrt.pivot = new Vector2(0, 1);
        // The extra 8 is the layout's padding of 4 above and 4 below. With rows of 30 and eight
        // options, the list is 158 high and the content 248, which leaves 90 to scroll.
        lrt.sizeDelta = new Vector2(width, itemH * shown + 8);
        lrt.anchoredPosition = new Vector2(bl.X, bl.Y - 4);
        var panel = m_list.AddComponent<Image>();
        panel.sprite = UISprites.panel; panel.type = Image.Type.Sliced; panel.color = Color.white;
        m_list.AddComponent<RectMask>();
        var scroll = m_list.AddComponent<ScrollRect>();
        scroll.horizontal = false;

        var content = new SceneObject("Content", typeof(RectTransform));
        var crt = (RectTransform)content.transform;
        crt.SetParent(lrt, false);
        crt.anchorMin = new Vector2(0, 1); crt.anchorMax = new Vector2(1, 1); crt.pivot = new Vector2(0.5f, 1);
        crt.sizeDelta = new Vector2(0, itemH * options.Count + 8);
        crt.anchoredPosition = Vector2.Zero;
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.padding = new RectOffset(4, 4, 4, 4);
        layout.childForceExpandHeight = false;
        // Leaves each row at the itemH set on it below, which the content height computed above
        // relies on.
        layout.childControlHeight = false;
        scroll.content = crt;
        scroll.viewport = lrt;

        for (int i = 0; i < options.Count; i++)
        {
            var item = new SceneObject("Item " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + options[i].text, typeof(RectTransform));
            var irt = (RectTransform)item.transform;
            irt.SetParent(crt, false);
            irt.sizeDelta = new Vector2(0, itemH);
            var bg = item.AddComponent<Image>();
            bg.sprite = UISprites.roundedRect; bg.type = Image.Type.Sliced;
            bg.color = i == m_value ? Palette.Lighter(Palette.sky, 0.3f) : Color.white;
            var b = item.AddComponent<Button>();
            b.targetGraphic = bg;
            // A copy for each row: the lambda would otherwise share the loop variable, and every
            // row would pass options.Count, which Set clamps to the last option.
            int index = i;
            // Listeners run while the list is still open; picking the current option only closes
            // it.
            b.onClick.AddListener(() => { Set(index, true); Hide(); });
            var labelObj = new SceneObject("Item Label", typeof(RectTransform));
            var lr = (RectTransform)labelObj.transform;
            lr.SetParent(irt, false);
            lr.Stretch();
            lr.offsetMin = new Vector2(12, 0);
            var label = labelObj.AddComponent<Label>();
            label.text = options[i].text;
            // Lets the pointer reach the row's button graphic behind the text.
            label.raycastTarget = false;
            label.alignment = TextAnchor.MiddleLeft;
            label.horizontalOverflow = HorizontalWrapMode.Overflow;
            label.fontSize = captionText != null ? captionText!.fontSize : 20;
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(lrt);
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        // Both fields are cleared at once, so isExpanded turns false immediately and a repeated
        // call does nothing.
        if (m_list != null) Destroy(m_list);
        if (m_blocker != null) Destroy(m_blocker);
        m_list = null;
        m_blocker = null;
    }
}
