using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A text field: pressing it gives it the keyboard focus; typed text goes in at the caret,
/// replacing any selection, within the character limit. Backspace and Delete remove, the
/// arrows move (with Shift they select), Ctrl+A/C/X/V select all, copy, cut and paste through
/// the system clipboard. Return submits a single-line field; Escape gives back the text the
/// edit started with. A password field shows one mask character per letter and never copies.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler, IDragHandler, IBeginDragHandler
{
    public enum ContentType { Standard, Password }
    public enum LineType { SingleLine, MultiLineSubmit, MultiLineNewline }

    /// <summary>The label that shows the text.</summary>
    public Label? textComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;
    public ContentType contentType = ContentType.Standard;
    public LineType lineType = LineType.SingleLine;
    public char asteriskChar = '*';
    public bool readOnly;
    public Color caretColor = Palette.text;
    public Color selectionColor = new(0.66f, 0.81f, 1f, 0.75f);
    public EventList<string> onValueChanged = new();
    public EventList<string> onEndEdit = new();
    public EventList<string> onSubmit = new();

    private string m_text = "";
    private int m_characterLimit;
    [NonSerialized] private TextEditModel? m_model;
    [NonSerialized] private bool m_focused;
    [NonSerialized] private string m_originalText = "";
    [NonSerialized] private float m_blinkStart;

    private TextEditModel model
    {
        get
        {
            if (m_model is null)
            {
                m_model = new TextEditModel { characterLimit = m_characterLimit, multiLine = lineType == LineType.MultiLineNewline };
                m_model.SetText(m_text);
            }
            return m_model;
        }
    }

    public bool isFocused => m_focused;
    public bool isPassword => contentType == ContentType.Password;

    public string text
    {
        get => m_text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public int characterLimit
    {
        get => m_characterLimit;
        set { m_characterLimit = Math.Max(0, value); model.characterLimit = m_characterLimit; Commit(true); }
    }

    public int caretPosition { get => model.caret; set => model.MoveTo(value); }
    public int selectionAnchorPosition => model.selectionAnchor;
    public int selectionFocusPosition => model.caret;

    /// <summary>The text as shown (masked for passwords).</summary>
    public string displayText => model.Display(isPassword, asteriskChar);

    private void SetText(string? value, bool notify)
    {
        model.multiLine = lineType == LineType.MultiLineNewline;
        model.SetText(value ?? "");
        Commit(notify);
    }

    // Copies the model's text out and tells the listeners when it changed.
    private void Commit(bool notify)
    {
        var t = model.text;
        bool changed = t != m_text;
        m_text = t;
        ShowText();
        if (changed && notify) onValueChanged.Invoke(t);
    }

    private void ShowText()
    {
        if (textComponent != null)
        {
            textComponent!.supportRichText = false;
            textComponent.text = displayText;
        }
        if (placeholder != null) placeholder!.enabled = m_text.Length == 0;
        m_blinkStart = Time.unscaledTime;
    }

    protected override void OnEnable() { base.OnEnable(); ShowText(); }

    protected override void OnDisable()
    {
        if (m_focused) DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>Gives the field the keyboard focus with all of its text selected.</summary>
    public void ActivateInputField()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        var es = EventSystem.current;
        if (es != null && es!.currentSelectedObject != sceneObject) es.SetSelectedObject(sceneObject);
        if (m_focused) return;
        m_focused = true;
        m_originalText = m_text;
        model.SelectAll();
        EnsureCaret();
        m_blinkStart = Time.unscaledTime;
    }

    /// <summary>Ends editing; <see cref="onEndEdit"/> gets the text.</summary>
    public void DeactivateInputField()
    {
        if (!m_focused) return;
        m_focused = false;
        model.MoveTo(model.caret);
        onEndEdit.Invoke(m_text);
    }

    public override void OnSelect() { base.OnSelect(); ActivateInputField(); }
    public override void OnDeselect() { DeactivateInputField(); base.OnDeselect(); }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        ActivateInputField();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        bool wasFocused = m_focused;
        base.OnPointerDown(eventData);
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        if (!m_focused) ActivateInputField();
        // A press in a field that already had the focus places the caret.
        if (wasFocused) model.MoveTo(IndexAt(eventData.position));
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (!m_focused || eventData.button != PointerButton.Left) return;
        model.MoveTo(IndexAt(eventData.position), extend: true);
    }

    /// <summary>Handles this frame's keyboard input while focused.</summary>
    public void OnUpdateSelected()
    {
        if (!m_focused) return;
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        var m = model;
        bool edited = false;

        if (Input.GetKeyDown(KeyCode.Escape))
        {
            m.SetText(m_originalText);
            Commit(true);
            var es = EventSystem.current;
            if (es != null) es!.SetSelectedObject(null);
            if (m_focused) DeactivateInputField();
            return;
        }
        if (ctrl && Input.GetKeyDown(KeyCode.A)) m.SelectAll();
        if (ctrl && Input.GetKeyDown(KeyCode.C)) Copy();
        if (ctrl && Input.GetKeyDown(KeyCode.X) && !readOnly) { if (Copy() && m.Backspace()) edited = true; }
        if (ctrl && Input.GetKeyDown(KeyCode.V) && !readOnly) { if (m.Insert(Clipboard.text)) edited = true; }
        if (Input.GetKeyDown(KeyCode.LeftArrow)) m.MoveLeft(shift);
        if (Input.GetKeyDown(KeyCode.RightArrow)) m.MoveRight(shift);
        if (Input.GetKeyDown(KeyCode.UpArrow)) m.MoveHome(shift);
        if (Input.GetKeyDown(KeyCode.DownArrow)) m.MoveEnd(shift);
        if (Input.GetKeyDown(KeyCode.Delete) && !readOnly && m.Delete()) edited = true;

        if (!ctrl)
        {
            foreach (char c in Input.inputString)
            {
                if (c == '\b') { if (!readOnly && m.Backspace()) edited = true; continue; }
                if (c == '\n' || c == '\r')
                {
                    if (lineType == LineType.MultiLineNewline) { if (!readOnly && m.Insert("\n")) edited = true; continue; }
                    if (edited) { Commit(true); edited = false; }
                    Submit();
                    return;
                }
                if (!readOnly && m.Insert(c.ToString())) edited = true;
            }
        }
        if (edited) Commit(true);
        else if (textComponent != null && textComponent!.text != displayText) ShowText();
    }

    private void Submit()
    {
        onSubmit.Invoke(m_text);
        var es = EventSystem.current;
        if (es != null && es!.currentSelectedObject == sceneObject) es.SetSelectedObject(null);
        if (m_focused) DeactivateInputField();
    }

    /// <summary>Puts the selection on the clipboard; a password field copies nothing.</summary>
    private bool Copy()
    {
        var t = model.CopyText(isPassword);
        if (t is null) return false;
        Clipboard.text = t;
        return true;
    }

    // ---- caret drawing and placement ----

    /// <summary>Whether the blinking caret is visible this frame.</summary>
    internal bool caretVisible => m_focused && ((int)((Time.unscaledTime - m_blinkStart) / 0.5f) % 2 == 0);

    private void EnsureCaret()
    {
        if (textComponent == null) return;
        var caret = textComponent!.sceneObject.GetComponent<InputCaret>();
        if (caret == null) caret = textComponent.sceneObject.AddComponent<InputCaret>();
        caret!.field = this;
    }

    /// <summary>Display index (masked characters count one each) of the caret's text index.</summary>
    internal int DisplayIndex(int textIndex)
    {
        if (!isPassword) return textIndex;
        int n = 0;
        var t = model.text;
        for (int i = 0; i < textIndex && i < t.Length; i++) if (!char.IsLowSurrogate(t[i])) n++;
        return n;
    }

    private int TextIndex(int displayIndex)
    {
        if (!isPassword) return displayIndex;
        var t = model.text;
        int n = 0;
        for (int i = 0; i < t.Length; i++)
        {
            if (n == displayIndex) return i;
            if (!char.IsLowSurrogate(t[i])) n++;
        }
        return t.Length;
    }

    /// <summary>The text index nearest a screen point.</summary>
    private int IndexAt(Vector2 screen)
    {
        var rt = textComponent == null ? null : textComponent!.rectTransform;
        if (rt == null) return model.text.Length;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screen, out var local)) return model.caret;
        var r = rt.rect;
        var layout = textComponent!.Layout();
        var shown = displayText;
        float fromTop = r.yMax - local.Y, x = local.X - r.xMin;
        int lineStart = 0;
        for (int li = 0; li < layout.lines.Count; li++)
        {
            var line = layout.lines[li];
            int len = line.segments.Sum(s => s.text.Length);
            bool last = li == layout.lines.Count - 1;
            if (fromTop < line.top + line.height || last)
            {
                float lineX = line.segments.Count > 0 ? line.segments[0].x : 0;
                var lineText = string.Concat(line.segments.Select(s => s.text));
                int best = 0; float bestD = float.MaxValue;
                for (int k = 0; k <= lineText.Length; k++)
                {
                    float w = lineX + TextMetrics.current.MeasureWidth(lineText[..k], textComponent.fontSize, textComponent.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic, false);
                    float d = Math.Abs(w - x);
                    if (d < bestD) { bestD = d; best = k; }
                }
                int idx = Math.Min(FindLineStart(shown, lineStart, lineText) + best, shown.Length);
                return TextIndex(idx);
            }
            lineStart += len;
        }
        return model.text.Length;
    }

    // Lines drop the spaces and breaks they wrapped at; find where a line's text starts in the whole text.
    private static int FindLineStart(string shown, int approx, string lineText)
    {
        if (lineText.Length == 0) return Math.Min(approx, shown.Length);
        int at = shown.IndexOf(lineText, Math.Min(approx, shown.Length), StringComparison.Ordinal);
        return at < 0 ? Math.Min(approx, shown.Length) : at;
    }

    /// <summary>The editing state, for the caret graphic and tests.</summary>
    internal TextEditModel editModel => model;
}
