/*
 * Tests the single-line text field: typing, selection, clipboard, filtering, length limits, caret
 * placement, scrolling and the end of editing. Field builds one field with an inner text box, and
 * the tests then focus it by a click or by ActivateInputField before sending input. Input sent
 * through the harness's own Key and Type is handled at once, while input queued on ui.Script waits
 * for the next Step, which is how several events come to share a frame. Expected positions rest on
 * the field's placement at 100, 100 and its inset of 8.
 */
namespace Lastdrop.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// A limit of 0 means no limit. The inner text is inset by 8 on both sides, so a field 300 wide
    /// has 284 for text. The field comes back without focus.
    /// </summary>
    static InputField Field(UIHarness ui, int limit = 0, InputContentType type = InputContentType.Standard, float width = 300)
    {
        RectTransform rt = ui.Box("field", 100, 100, width, 40);
        rt.gameObject.AddComponent<Image>();
        var field = rt.gameObject.AddComponent<InputField>();
        RectTransform textRt = UIHarness.Box(rt, "Text", 8, 0, width - 16, 40);
        var text = textRt.gameObject.AddComponent<Text>();
        text.fontSize = 20;
        text.alignment = TextAnchor.MiddleLeft;
        field.textComponent = text;
        field.characterLimit = limit;
        field.contentType = type;
        ui.Step();
        return field;
    }

    /// <summary>
    /// Rebuilds the draw list outside a normal frame, so the commands and text positions match the
    /// field as it is at the time of the call.
    /// </summary>
    static void Draw(UIHarness ui) => ui.World.UI.BuildDrawList();

    [Fact]
    public void Typing_goes_in_at_the_caret_and_backspace_and_delete_remove_around_it()
    {
        using var ui = new UIHarness();
        InputField f = Field(ui);
        var changes = new List<string>();
        f.onValueChanged.AddListener(changes.Add);
        ui.Click(150, 120);
        Assert.True(f.isFocused);
        ui.Type("hello");
        Assert.Equal("hello", f.text);
        // From the end of "hello" the caret goes from 5 to 3, so X lands between the two l's and
        // leaves the caret at 4.
        ui.Key(KeyCode.LeftArrow);
        ui.Key(KeyCode.LeftArrow);
        ui.Type("X");
        Assert.Equal(("helXlo", 4), (f.text, f.caretPosition));
        // Backspace takes out the X before the caret, then Delete takes the l after it: "helXlo",
        // "hello", "helo", with the caret staying at 3.
        ui.Type("\b");
        ui.Key(KeyCode.Delete);
        Assert.Equal(("helo", 3), (f.text, f.caretPosition));
        ui.Key(KeyCode.Home);
        ui.Key(KeyCode.Delete);
        ui.Key(KeyCode.End);
        // Five backspaces meet three characters. The two spare ones do nothing and must not raise
        // a change, so the list ends with a single empty string. The first entry shows that
        // "hello" typed in one go counts as one change.
        ui.Type("\b\b\b\b\b");
        Assert.Equal(("", 0), (f.text, f.caretPosition));
        Assert.Equal(["hello", "helXlo", "hello", "helo", "elo", "el", "e", ""], changes);
    }

    [Fact]
    public void Shift_arrows_and_ctrl_a_select_and_typing_replaces_the_selection()
    {
        using var ui = new UIHarness();
        InputField f = Field(ui);
        f.ActivateInputField();
        ui.Type("abcdef");
        // With Shift held the anchor stays at 6 while the caret goes back to 4, which selects
        // "ef".
        ui.Key(KeyCode.LeftArrow, KeyCode.LeftShift);
        ui.Key(KeyCode.LeftArrow, KeyCode.LeftShift);
        Assert.Equal("ef", f.selectedText);
        ui.Type("Z");
        Assert.Equal("abcdZ", f.text);
        ui.Key(KeyCode.A, KeyCode.LeftControl);
        Assert.Equal("abcdZ", f.selectedText);
        ui.Type("\b");
        Assert.Equal("", f.text);
    }

    // Everything below happens between two frames, as in a slow frame.
    [Theory]
    [InlineData("7777", "34519", true, "34519")]
    [InlineData("7777", "127.0.0.1", true, "127.0.0.1")]
    [InlineData("7777", "34519", false, "34519")]
    public void Ctrl_a_and_the_text_typed_after_it_in_one_frame_replace_everything(string before, string typed, bool ctrlLetGo, string expected)
    {
        using var ui = new UIHarness();
        InputField f = Field(ui);
        f.text = before;
        f.ActivateInputField();
        // Puts the caret at the end with nothing selected, so only Ctrl+A can cause the
        // replacement. Without it the first row would give "777734519".
        ui.Key(KeyCode.End);
        ui.Script.Press(KeyCode.LeftControl);
        ui.Script.Tap(KeyCode.A);
        // In the third row Ctrl is still held while the digits arrive, and the typed text must be
        // accepted all the same.
        if (ctrlLetGo) ui.Script.Release(KeyCode.LeftControl);
        foreach (char c in typed)
        {
            // Works for digits and the full stop only: '3' becomes Alpha0 + 3. Each character
            // sends both a key tap and its text, as a real keyboard does.
            KeyCode key = c == '.' ? KeyCode.Period : KeyCode.Alpha0 + (c - '0');
            ui.Script.Tap(key);
            ui.Script.Type(c.ToString());
        }
        ui.Step();
        // Needed for the row where Ctrl was kept down; the further frame shows that letting go
        // changes nothing in the text.
        ui.Script.Release(KeyCode.LeftControl);
        ui.Step();
        Assert.Equal(expected, f.text);
    }

    [Fact]
    public void Text_typed_before_ctrl_a_in_the_same_frame_is_selected_with_the_rest()
    {
        using var ui = new UIHarness();
        InputField f = Field(ui);
        f.text = "ab";
        f.ActivateInputField();
        ui.Key(KeyCode.End);
        // Queued ahead of Ctrl+A, so it must be inserted first and then selected. Handling keys
        // before text would leave "c" out of the selection or let it replace "ab".
        ui.Script.Type("c");
        ui.Script.Press(KeyCode.LeftControl);
        ui.Script.Tap(KeyCode.A);
        ui.Script.Release(KeyCode.LeftControl);
        ui.Step();
        Assert.Equal(("abc", "abc"), (f.text, f.selectedText));
    }

    [Fact]
    public void Copy_cut_and_paste_go_through_the_clipboard_and_passwords_never_leave()
    {
        using var ui = new UIHarness();
        InputField f = Field(ui);
        f.ActivateInputField();
        ui.Type("one two");
        ui.Key(KeyCode.A, KeyCode.LeftControl);
        ui.Key(KeyCode.X, KeyCode.LeftControl);
        Assert.Equal(("", "one two"), (f.text, ui.World.UI.clipboard.GetText()));
        // The first paste leaves the caret after its text, so the second is appended.
        ui.Key(KeyCode.V, KeyCode.LeftControl);
        ui.Key(KeyCode.V, KeyCode.LeftControl);
        Assert.Equal("one twoone two", f.text);

        f.contentType = InputContentType.Password;
        // A known value is put in the clipboard first, so an unchanged "kept" proves that copying
        // from a password field wrote nothing.
        ui.World.UI.clipboard.SetText("kept");
        ui.Key(KeyCode.A, KeyCode.LeftControl);
        ui.Key(KeyCode.C, KeyCode.LeftControl);
        Assert.Equal("kept", ui.World.UI.clipboard.GetText());
    }

    /// <summary>
    /// Line breaks and tabs become spaces and other control characters vanish. The emoji takes two
    /// UTF-16 units, so it fits a limit of 3 after "a", but at 2 it is left out whole and not
    /// split. A minus counts only at the front, a second decimal point is dropped, and digits
    /// outside ASCII are refused.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 0, "line one\nline\ttwo\u0007!", "line one line two!")]
    [InlineData(InputContentType.Standard, 5, "abcdefgh", "abcde")]
    [InlineData(InputContentType.Standard, 3, "a😀b", "a😀")]
    [InlineData(InputContentType.Standard, 2, "a😀", "a")]
    [InlineData(InputContentType.IntegerNumber, 0, "-12a3-4", "-1234")]
    [InlineData(InputContentType.IntegerNumber, 0, "٣4", "4")]
    [InlineData(InputContentType.DecimalNumber, 0, "1.2.3", "1.23")]
    [InlineData(InputContentType.Alphanumeric, 0, "ab c_1", "abc1")]
    [InlineData(InputContentType.Standard, 0, "'; DROP TABLE prefs; --", "'; DROP TABLE prefs; --")]
    public void Pasted_text_is_filtered_and_capped(InputContentType type, int limit, string pasted, string expected)
    {
        using var ui = new UIHarness();
        InputField f = Field(ui, limit, type);
        f.ActivateInputField();
        ui.World.UI.clipboard.SetText(pasted);
        ui.Key(KeyCode.V, KeyCode.LeftControl);
        Assert.Equal(expected, f.text);
        Assert.True(limit == 0 || f.text.Length <= limit);
    }

    [Fact]
    public void The_limit_holds_for_typing_and_for_text_set_by_code()
    {
        using var ui = new UIHarness();
        InputField f = Field(ui, limit: 4);
        f.text = "123456";
        Assert.Equal("1234", f.text);
        f.ActivateInputField();
        ui.Key(KeyCode.End);
        ui.Type("5");
        Assert.Equal("1234", f.text);
        // Both characters arrive together: the backspace has to make room before the 9 is measured
        // against the limit, giving "1239".
        ui.Type("\b9");
        Assert.Equal("1239", f.text);
    }

    [Fact]
    public void A_click_puts_the_caret_at_the_nearest_gap_and_a_drag_selects()
    {
        using var ui = new UIHarness();
        InputField f = Field(ui);
        f.text = "aaaaaaaa";
        Draw(ui);
        // The text starts 8 units into the field; each 'a' is 0.56 × 20 = 11.2 pixels wide.
        float x0 = 108;
        // This is x = 143.6. The gaps on either side lie at 141.6 and 152.8, so the caret goes to
        // the nearer one, 3.
        ui.Click(x0 + 11.2f * 3 + 2, 120);
        Assert.Equal(3, f.caretPosition);
        // Long enough after the click that the next press is no double click.
        ui.Step(20);
        Draw(ui);
        // Pressed on gap 1 and dragged to gap 6; the anchor stays where the press was and the
        // focus follows the pointer.
        ui.Down(x0 + 11.2f * 1, 120);
        ui.MoveTo(x0 + 11.2f * 6, 120);
        ui.Up();
        Assert.Equal((1, 6), (f.selectionAnchorPosition, f.selectionFocusPosition));
    }

    [Fact]
    public void Long_text_scrolls_inside_the_field_and_stays_clipped_to_it()
    {
        using var ui = new UIHarness();
        InputField f = Field(ui, width: 120);
        f.ActivateInputField();
        // At this font size 200 letters are far wider than the 104 units of visible text, so the
        // field has to scroll to keep the caret in view.
        ui.Type(new string('W', 200));
        Draw(ui);
        var cmds = ui.World.UI.drawList.commands;
        int clip = cmds.ToList().FindIndex(c => c.kind == UIDrawKind.Clip);
        Assert.True(clip >= 0);
        Rect area = cmds[clip].rect;
        // The draw list measures y down from the top of a canvas 720 high, while the field was
        // placed from the bottom. Its top edge at 100 + 40 = 140 therefore becomes 720 − 140.
        Assert.Equal(new Rect(108, 720 - 140, 104, 40), area);
        // The caret is the last rectangle drawn. Ending the list with ClipEnd means that it, like
        // the text, lies inside the clip.
        UIDrawCommand caret = cmds.Last(c => c.kind == UIDrawKind.Rect);
        Assert.InRange(caret.rect.x, area.x, area.xMax);
        Assert.Equal(UIDrawKind.ClipEnd, cmds[^1].kind);
    }

    [Fact]
    public void Enter_submits_and_escape_or_a_click_elsewhere_ends_editing()
    {
        using var ui = new UIHarness();
        InputField f = Field(ui);
        var ends = new List<string>();
        var submits = new List<string>();
        f.onEndEdit.AddListener(ends.Add);
        f.onSubmit.AddListener(submits.Add);
        ui.Click(150, 120);
        // The line break is not inserted: it submits "abc", ends the editing and takes the focus
        // away.
        ui.Type("abc\n");
        Assert.False(f.isFocused);
        Assert.Equal(["abc"], submits);
        Assert.Equal(["abc"], ends);

        ui.Click(150, 120);
        ui.Key(KeyCode.Escape);
        Assert.False(f.isFocused);
        ui.Click(150, 120);
        // An empty spot, clear of the field's 100 to 400 by 100 to 140, so the selection is
        // cleared as well.
        ui.Click(900, 600);
        Assert.False(f.isFocused);
        Assert.Null(ui.World.UI.events.currentSelectedGameObject);
        // One end each for Enter, Escape and the click elsewhere; only Enter counts as a submit.
        Assert.Equal(3, ends.Count);
        Assert.Single(submits);
    }
}
