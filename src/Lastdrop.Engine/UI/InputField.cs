using System.Text;

namespace Lastdrop.Engine;

/// <summary>
/// A one-line text field. Click (or tab) into it to edit: typing inserts at the caret, Backspace
/// and Delete remove, the arrows, Home and End move (with Shift they select), Ctrl+A selects all,
/// Ctrl+C, Ctrl+X and Ctrl+V copy, cut and paste; dragging selects. Enter submits, Escape or a
/// click elsewhere ends editing. Whatever arrives (typed or pasted) is filtered: control
/// characters and line breaks never get in, <see cref="contentType"/> limits what may, and
/// <see cref="characterLimit"/> caps the length. Text wider than the field scrolls to keep the
/// caret in view and is clipped to the field, so the layout around it never moves.
/// </summary>
public sealed class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, ISubmitHandler
{
    /// <summary>The label that shows the text; its rectangle is the editing area.</summary>
    public Text? textComponent;
    /// <summary>Shown while the field is empty.</summary>
    public Graphic? placeholder;
    /// <summary>Most characters the field holds (UTF-16 units); 0 for no limit.</summary>
    public int characterLimit;
    public InputContentType contentType = InputContentType.Standard;
    public bool readOnly;
    public Color caretColor = new(1f, 1f, 1f, 0.95f);
    public Color selectionColor = new(0.55f, 0.72f, 1f, 0.42f);
    /// <summary>Canvas units.</summary>
    public float caretWidth = 2f;
    /// <summary>Seconds for one on-off cycle of the caret.</summary>
    public float caretBlinkRate = 1f;

    /// <summary>Every change of the text.</summary>
    public UIEvent<string> onValueChanged = new();
    /// <summary>Editing ended: Enter, Escape, Tab or a click elsewhere.</summary>
    public UIEvent<string> onEndEdit = new();
    /// <summary>Enter was pressed while editing.</summary>
    public UIEvent<string> onSubmit = new();

    [SerializeField] string value = "";
    int caret, anchor;
    bool focused;
    float blinkStart;
    // The drawing's last placement, for turning pointer positions into caret positions.
    float drawnTextX;
    int drawnPixelSize = 16;
    bool drawnBold;
    float scroll;
    string? masked;
    int maskedLength = -1;
    readonly StringBuilder pending = new();

    public string text
    {
        get => value;
        set => SetText(value, notify: true);
    }

    public bool isFocused => focused;

    public int caretPosition
    {
        get => caret;
        set
        {
            caret = anchor = Math.Clamp(value, 0, this.value.Length);
            SnapToPairs();
            blinkStart = Now;
        }
    }

    public int selectionAnchorPosition
    {
        get => anchor;
        set
        {
            anchor = Math.Clamp(value, 0, this.value.Length);
            SnapToPairs();
        }
    }

    public int selectionFocusPosition
    {
        get => caret;
        set
        {
            caret = Math.Clamp(value, 0, this.value.Length);
            SnapToPairs();
        }
    }

    public string selectedText => value.Substring(Math.Min(caret, anchor), Math.Abs(caret - anchor));

    float Now => world.Time.unscaledTime;

    public void SetTextWithoutNotify(string? input) => SetText(input, notify: false);

    void SetText(string? input, bool notify)
    {
        string clean = Filter(input ?? "", 0, "", int.MaxValue);
        if (characterLimit > 0 && clean.Length > characterLimit) clean = Cut(clean, characterLimit);
        if (clean == value) return;
        value = clean;
        caret = Math.Min(caret, value.Length);
        anchor = Math.Min(anchor, value.Length);
        SnapToPairs();
        if (notify) onValueChanged.Invoke(value);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (textComponent is not null) textComponent.editor = this;
        ShowPlaceholder();
    }

    protected internal override void OnDisable()
    {
        if (focused) DeactivateInputField();
        base.OnDisable();
    }

    protected override bool ShowsFocus() => true;

    internal override void OnLayout()
    {
        base.OnLayout();
        if (textComponent is not null) textComponent.editor = this;
        ShowPlaceholder();
    }

    // ---- focus ----

    /// <summary>Starts editing, with the whole text selected.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        if (world.UI.events.currentSelectedGameObject != gameObject) world.UI.events.SetSelectedGameObject(gameObject);
        if (focused) return;
        focused = true;
        pending.Clear();
        anchor = 0;
        caret = value.Length;
        blinkStart = Now;
    }

    /// <summary>Stops editing; <see cref="onEndEdit"/> hears the text.</summary>
    public void DeactivateInputField()
    {
        if (!focused) return;
        focused = false;
        anchor = caret;
        onEndEdit.Invoke(value);
    }

    public void SelectAll()
    {
        anchor = 0;
        caret = value.Length;
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public void OnSubmit(BaseEventData eventData)
    {
        if (!IsInteractable() || focused) return;
        ActivateInputField();
        eventData.Use();
    }

    // ---- pointer ----

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        ActivateInputField();
        // A click places the caret; a double click selects everything.
        if (eventData.clickCount >= 2)
        {
            SelectAll();
            return;
        }
        int at = IndexAt(eventData.position.X);
        bool shift = Shift();
        caret = at;
        if (!shift) anchor = at;
        blinkStart = Now;
    }

    public void OnPointerClick(PointerEventData eventData) { }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (!focused || eventData.button != PointerButton.Left) return;
        caret = IndexAt(eventData.position.X);
        blinkStart = Now;
    }

    public void OnEndDrag(PointerEventData eventData) { }

    /// <summary>The caret position nearest a screen x, from the last drawing.</summary>
    int IndexAt(float screenX)
    {
        string shown = Displayed();
        ITextMeasurer m = world.UI.measurer;
        float target = screenX - drawnTextX;
        int best = 0;
        float bestDist = MathF.Abs(target);
        for (int i = 1; i <= shown.Length; i++)
        {
            if (char.IsLowSurrogate(shown[i - 1]) && i < shown.Length) continue;
            if (i < shown.Length && char.IsLowSurrogate(shown[i])) continue;
            float d = MathF.Abs(m.MeasureWidth(shown.AsSpan(0, i), drawnPixelSize, drawnBold) - target);
            if (d < bestDist)
            {
                bestDist = d;
                best = i;
            }
        }
        return ValueIndex(best);
    }

    /// <summary>A position in what is shown as a position in the text (a dot may stand for a surrogate pair).</summary>
    int ValueIndex(int shownIndex)
    {
        if (contentType != InputContentType.Password) return shownIndex;
        int k = 0;
        for (int n = 0; n < shownIndex && k < value.Length; n++)
            k += k + 1 < value.Length && char.IsHighSurrogate(value[k]) && char.IsLowSurrogate(value[k + 1]) ? 2 : 1;
        return k;
    }

    // ---- keyboard ----

    bool Ctrl() => world.Input.GetKey(KeyCode.LeftControl) || world.Input.GetKey(KeyCode.RightControl);
    bool Shift() => world.Input.GetKey(KeyCode.LeftShift) || world.Input.GetKey(KeyCode.RightShift);

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!focused) return;
        eventData.Use();
        EventSystem es = eventData.eventSystem;
        InputSystem input = world.Input;
        bool ctrl = Ctrl(), shift = Shift();

        if (input.GetKeyDown(KeyCode.Escape))
        {
            DeactivateInputField();
            return;
        }
        if (es.KeyRepeat(KeyCode.LeftArrow)) Move(ctrl ? WordLeft(caret) : caret > anchor && !shift ? anchor : caret < anchor && !shift ? caret : Step(caret, -1), shift, -1);
        if (es.KeyRepeat(KeyCode.RightArrow)) Move(ctrl ? WordRight(caret) : caret < anchor && !shift ? anchor : caret > anchor && !shift ? caret : Step(caret, 1), shift, 1);
        if (es.KeyRepeat(KeyCode.Home)) Move(0, shift, -1);
        if (es.KeyRepeat(KeyCode.End)) Move(value.Length, shift, 1);
        if (es.KeyRepeat(KeyCode.Delete) && !readOnly)
        {
            if (caret == anchor) anchor = Step(caret, 1);
            ReplaceSelection("");
        }
        // A held Ctrl+V pastes again as the key repeats; the first paste is its key event below.
        if (es.KeyRepeat(KeyCode.V) && !input.GetKeyDown(KeyCode.V) && ctrl && !readOnly) ReplaceSelection(world.UI.clipboard.GetText());

        // Shortcuts and text in the order they happened: in a slow frame Ctrl+A and the first
        // character typed after it arrive together, and that character must replace the selection.
        bool left = input.GetKeyBefore(KeyCode.LeftControl), right = input.GetKeyBefore(KeyCode.RightControl);
        foreach (InputEvent e in input.events)
        {
            switch (e.kind)
            {
                case InputEventKind.KeyDown or InputEventKind.KeyUp when e.key is KeyCode.LeftControl or KeyCode.RightControl:
                    if (e.key == KeyCode.LeftControl) left = e.kind == InputEventKind.KeyDown;
                    else right = e.kind == InputEventKind.KeyDown;
                    break;
                case InputEventKind.KeyDown when left || right:
                    if (e.key == KeyCode.A) SelectAll();
                    else if (e.key == KeyCode.C) Copy();
                    else if (e.key == KeyCode.X && !readOnly) { Copy(); ReplaceSelection(""); }
                    else if (e.key == KeyCode.V && !readOnly) ReplaceSelection(world.UI.clipboard.GetText());
                    break;
                case InputEventKind.Text:
                    if (!TypeText(e.text, left || right)) return;
                    break;
            }
        }
        Flush();
    }

    /// <summary>Typed text at the caret; false when a return ended editing.</summary>
    bool TypeText(string typed, bool ctrl)
    {
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (c == '\b')
            {
                Flush();
                if (readOnly) continue;
                if (caret == anchor) anchor = ctrl ? WordLeft(caret) : Step(caret, -1);
                ReplaceSelection("");
            }
            else if (c is '\n' or '\r')
            {
                Flush();
                onSubmit.Invoke(value);
                DeactivateInputField();
                return false;
            }
            else if (!readOnly)
            {
                pending.Append(c);
            }
        }
        Flush();
        return true;
    }

    void Flush()
    {
        if (pending.Length == 0) return;
        string s = pending.ToString();
        pending.Clear();
        ReplaceSelection(s);
    }

    void Copy()
    {
        if (contentType == InputContentType.Password || caret == anchor) return;
        world.UI.clipboard.SetText(selectedText);
    }

    void Move(int to, bool extend, int direction)
    {
        caret = Math.Clamp(to, 0, value.Length);
        if (!extend) anchor = caret;
        SnapToPairs(direction);
        blinkStart = Now;
    }

    /// <summary>Replaces the selection (or inserts at the caret) with what of <paramref name="input"/> the field accepts.</summary>
    void ReplaceSelection(string input)
    {
        int a = Math.Min(caret, anchor), b = Math.Max(caret, anchor);
        string before = value[..a], after = value[b..];
        int room = characterLimit > 0 ? Math.Max(0, characterLimit - before.Length - after.Length) : int.MaxValue;
        string add = Filter(input, a, before + after, room);
        string next = string.Concat(before, add, after);
        caret = anchor = a + add.Length;
        blinkStart = Now;
        if (next == value) return;
        value = next;
        onValueChanged.Invoke(value);
    }

    /// <summary>The part of <paramref name="input"/> that may go in at <paramref name="at"/> of <paramref name="rest"/>, at most <paramref name="room"/> units.</summary>
    string Filter(string input, int at, string rest, int room)
    {
        if (input.Length == 0 || room <= 0) return "";
        // Nothing goes in front of a number's minus sign.
        if (contentType is InputContentType.IntegerNumber or InputContentType.DecimalNumber && at == 0 && rest.StartsWith('-')) return "";
        var sb = new StringBuilder(Math.Min(input.Length, 256));
        bool hasPoint = rest.Contains('.');
        bool hasMinus = rest.Contains('-');
        Span<char> buffer = stackalloc char[2];
        foreach (Rune r in input.EnumerateRunes())
        {
            Rune rune = r;
            // Line breaks and tabs in pasted text become spaces; other control characters go.
            if (rune.Value is '\n' or '\r' or '\t') rune = new Rune(' ');
            if (Rune.IsControl(rune) || rune == Rune.ReplacementChar) continue;
            int pos = at + sb.Length;
            bool ok = contentType switch
            {
                InputContentType.IntegerNumber => Rune.IsDigit(rune) && rune.IsAscii || (rune.Value == '-' && pos == 0 && !hasMinus),
                InputContentType.DecimalNumber => Rune.IsDigit(rune) && rune.IsAscii || (rune.Value == '.' && !hasPoint) || (rune.Value == '-' && pos == 0 && !hasMinus),
                InputContentType.Alphanumeric => Rune.IsLetterOrDigit(rune),
                _ => true,
            };
            if (!ok) continue;
            if (rune.Value == '.') hasPoint = true;
            if (rune.Value == '-') hasMinus = true;
            int n = rune.EncodeToUtf16(buffer);
            if (sb.Length + n > room) break;
            sb.Append(buffer[..n]);
        }
        return sb.ToString();
    }

    static string Cut(string s, int limit)
    {
        int n = Math.Min(limit, s.Length);
        if (n > 0 && n < s.Length && char.IsHighSurrogate(s[n - 1])) n--;
        return s[..n];
    }

    int Step(int from, int direction)
    {
        if (direction < 0)
        {
            if (from <= 0) return 0;
            return from >= 2 && char.IsLowSurrogate(value[from - 1]) && char.IsHighSurrogate(value[from - 2]) ? from - 2 : from - 1;
        }
        if (from >= value.Length) return value.Length;
        return from + 1 < value.Length && char.IsHighSurrogate(value[from]) && char.IsLowSurrogate(value[from + 1]) ? from + 2 : from + 1;
    }

    int WordLeft(int from)
    {
        if (contentType == InputContentType.Password) return 0;
        int i = from;
        while (i > 0 && value[i - 1] == ' ') i--;
        while (i > 0 && value[i - 1] != ' ') i--;
        return i;
    }

    int WordRight(int from)
    {
        if (contentType == InputContentType.Password) return value.Length;
        int i = from;
        while (i < value.Length && value[i] != ' ') i++;
        while (i < value.Length && value[i] == ' ') i++;
        return i;
    }

    /// <summary>Never leaves the caret or the anchor between the halves of a surrogate pair.</summary>
    void SnapToPairs(int direction = -1)
    {
        caret = Snap(caret, direction);
        anchor = Snap(anchor, direction);
    }

    int Snap(int i, int direction)
    {
        if (i > 0 && i < value.Length && char.IsLowSurrogate(value[i]) && char.IsHighSurrogate(value[i - 1])) return direction < 0 ? i - 1 : i + 1;
        return i;
    }

    // ---- drawing ----

    string Displayed()
    {
        if (contentType != InputContentType.Password) return value;
        if (maskedLength != value.Length)
        {
            int glyphs = 0;
            foreach (Rune _ in value.EnumerateRunes()) glyphs++;
            masked = new string('•', glyphs);
            maskedLength = value.Length;
        }
        return masked!;
    }

    /// <summary>A position in the text as a position in what is shown (dots count one per character).</summary>
    int ShownIndex(int i)
    {
        if (contentType != InputContentType.Password) return i;
        int n = 0;
        for (int k = 0; k < i && k < value.Length; k++)
            if (!char.IsLowSurrogate(value[k])) n++;
        return n;
    }

    void ShowPlaceholder()
    {
        bool show = value.Length == 0;
        if (placeholder is not null && placeholder.enabled != show) placeholder.enabled = show;
    }

    internal void PopulateText(UIDrawList list, in UIPaintContext ctx, Text label)
    {
        if (!focused && contentType == InputContentType.Password && caret != anchor) anchor = caret;
        Rect area = ctx.rect;
        ITextMeasurer m = world.UI.measurer;
        int px = Text.PixelSize(label.fontSize, ctx.scale);
        bool b = label.bold;
        string shown = Displayed();
        int c = ShownIndex(caret), an = ShownIndex(anchor);
        float total = m.MeasureWidth(shown, px, b);
        float caretX = m.MeasureWidth(shown.AsSpan(0, Math.Min(c, shown.Length)), px, b);
        float caretW = MathF.Max(1f, MathF.Round(caretWidth * ctx.scale));

        // Scroll so the caret stays inside; never leave empty room on the right while text is hidden on the left.
        float room = MathF.Max(1f, area.width - caretW);
        if (caretX - scroll > room) scroll = caretX - room;
        if (caretX - scroll < 0f) scroll = caretX;
        if (total - scroll < room) scroll = MathF.Max(0f, total - room);
        if (!focused && total <= room) scroll = 0f;

        int column = (int)label.alignment % 3, row = (int)label.alignment / 3;
        float x = area.x - scroll;
        if (total <= room) x = column switch
        {
            1 => area.x + (area.width - total) * 0.5f,
            2 => area.x + area.width - total - caretW,
            _ => area.x,
        };
        x = MathF.Round(x);
        float y = row switch
        {
            0 => area.y,
            1 => area.y + (area.height - px) * 0.5f,
            _ => area.y + area.height - px,
        };
        y = MathF.Round(y);
        drawnTextX = x;
        drawnPixelSize = px;
        drawnBold = b;

        Rect? outer = list.currentClip;
        list.SetClip(Intersect(outer, area));
        if (focused && c != an)
        {
            int lo = Math.Min(c, an), hi = Math.Max(c, an);
            float x0 = m.MeasureWidth(shown.AsSpan(0, lo), px, b), x1 = m.MeasureWidth(shown.AsSpan(0, hi), px, b);
            Color sel = selectionColor;
            sel.a *= ctx.alpha;
            list.FillRect(new Rect(x + x0, y - 1f, x1 - x0, px + 2f), sel);
        }
        Color tc = label.color;
        tc.a *= ctx.alpha;
        list.Text(x, y, shown, 0, shown.Length, px, b, tc);
        if (focused && !readOnly && ((Now - blinkStart) % MathF.Max(0.1f, caretBlinkRate)) < caretBlinkRate * 0.5f)
        {
            Color cc = caretColor;
            cc.a *= ctx.alpha;
            list.FillRect(new Rect(x + caretX, y - 1f, caretW, px + 2f), cc);
        }
        list.SetClip(outer);
    }

    static Rect Intersect(Rect? outer, Rect r)
    {
        if (outer is not Rect o) return r;
        float x0 = MathF.Max(o.x, r.x), y0 = MathF.Max(o.y, r.y);
        float x1 = MathF.Min(o.xMax, r.xMax), y1 = MathF.Min(o.yMax, r.yMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
