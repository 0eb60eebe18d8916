using System.Text;

namespace Engine.UI;

/// <summary>
/// The editing state of a text field: text, caret and selection, with the edits a keyboard
/// makes. Kept free of any widget so its rules are easy to check.
/// </summary>
public sealed class TextEditModel
{
    private string m_text = "";
    private int m_characterLimit;

    /// <summary>Caret index (0..length); the selection runs between it and <see cref="selectionAnchor"/>.</summary>
    public int caret { get; private set; }
    public int selectionAnchor { get; private set; }
    /// <summary>When false, line breaks and tabs typed or pasted are dropped.</summary>
    public bool multiLine { get; set; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit
    {
        get => m_characterLimit;
        set { m_characterLimit = Math.Max(0, value); SetText(m_text); }
    }

    public string text => m_text;
    public bool hasSelection => caret != selectionAnchor;
    public int selectionStart => Math.Min(caret, selectionAnchor);
    public int selectionEnd => Math.Max(caret, selectionAnchor);
    public string selectedText => m_text.Substring(selectionStart, selectionEnd - selectionStart);

    /// <summary>Replaces the text (cut to the limit) and keeps the caret inside it.</summary>
    public void SetText(string? value)
    {
        var v = Filter(value ?? "");
        if (m_characterLimit > 0 && v.Length > m_characterLimit) v = CutAt(v, m_characterLimit);
        m_text = v;
        caret = Math.Min(caret, m_text.Length);
        selectionAnchor = Math.Min(selectionAnchor, m_text.Length);
    }

    /// <summary>Types <paramref name="input"/> at the caret, replacing the selection. Returns true when the text changed.</summary>
    public bool Insert(string? input)
    {
        var add = Filter(input ?? "");
        if (add.Length == 0 && !hasSelection) return false;
        int start = selectionStart, end = selectionEnd;
        if (m_characterLimit > 0)
        {
            int room = m_characterLimit - (m_text.Length - (end - start));
            if (room <= 0) add = "";
            else if (add.Length > room) add = CutAt(add, room);
        }
        if (add.Length == 0 && start == end) return false;
        var before = m_text;
        m_text = m_text[..start] + add + m_text[end..];
        caret = selectionAnchor = start + add.Length;
        return m_text != before;
    }

    public bool Backspace()
    {
        if (hasSelection) return DeleteSelection();
        if (caret == 0) return false;
        int n = caret >= 2 && char.IsLowSurrogate(m_text[caret - 1]) && char.IsHighSurrogate(m_text[caret - 2]) ? 2 : 1;
        m_text = m_text.Remove(caret - n, n);
        caret = selectionAnchor = caret - n;
        return true;
    }

    public bool Delete()
    {
        if (hasSelection) return DeleteSelection();
        if (caret >= m_text.Length) return false;
        int n = caret + 1 < m_text.Length && char.IsHighSurrogate(m_text[caret]) && char.IsLowSurrogate(m_text[caret + 1]) ? 2 : 1;
        m_text = m_text.Remove(caret, n);
        return true;
    }

    public void MoveLeft(bool extend)
    {
        if (hasSelection && !extend) { caret = selectionAnchor = selectionStart; return; }
        int c = caret > 0 ? caret - 1 : 0;
        if (c > 0 && char.IsLowSurrogate(m_text[c]) && char.IsHighSurrogate(m_text[c - 1])) c--;
        MoveTo(c, extend);
    }

    public void MoveRight(bool extend)
    {
        if (hasSelection && !extend) { caret = selectionAnchor = selectionEnd; return; }
        int c = caret < m_text.Length ? caret + 1 : m_text.Length;
        if (c < m_text.Length && char.IsLowSurrogate(m_text[c]) && char.IsHighSurrogate(m_text[c - 1])) c++;
        MoveTo(c, extend);
    }

    public void MoveHome(bool extend) => MoveTo(0, extend);
    public void MoveEnd(bool extend) => MoveTo(m_text.Length, extend);

    /// <summary>Places the caret; with <paramref name="extend"/> the selection anchor stays where it was.</summary>
    public void MoveTo(int index, bool extend = false)
    {
        caret = Math.Clamp(index, 0, m_text.Length);
        if (!extend) selectionAnchor = caret;
    }

    public void SelectAll() { selectionAnchor = 0; caret = m_text.Length; }

    public void Select(int anchor, int caretIndex)
    {
        selectionAnchor = Math.Clamp(anchor, 0, m_text.Length);
        caret = Math.Clamp(caretIndex, 0, m_text.Length);
    }

    /// <summary>The text a copy takes: the selection, or nothing when the field hides its text.</summary>
    public string? CopyText(bool masked) => masked || !hasSelection ? null : selectedText;

    /// <summary>The text as shown: every character replaced by <paramref name="mask"/> when masked.</summary>
    public string Display(bool masked, char mask = '*')
    {
        if (!masked) return m_text;
        int n = 0;
        for (int i = 0; i < m_text.Length; i++) if (!char.IsLowSurrogate(m_text[i])) n++;
        return new string(mask, n);
    }

    private bool DeleteSelection()
    {
        int start = selectionStart;
        m_text = m_text.Remove(start, selectionEnd - start);
        caret = selectionAnchor = start;
        return true;
    }

    private string Filter(string s)
    {
        StringBuilder? sb = null;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            bool keep = c == '\n' ? multiLine : c == '\t' ? multiLine : !char.IsControl(c);
            if (c == '\r') keep = false;
            if (keep) { sb?.Append(c); continue; }
            sb ??= new StringBuilder(s, 0, i, s.Length);
        }
        return sb == null ? s : sb.ToString();
    }

    // Never leaves half of a surrogate pair at the cut.
    private static string CutAt(string s, int length)
    {
        if (length > 0 && length < s.Length && char.IsHighSurrogate(s[length - 1])) length--;
        return s[..length];
    }
}
