using Lastdrop.Engine;

namespace Lastdrop.Raylib.Tests;

/// <summary>
/// The order the window's input puts one frame's keys and text in, from what Raylib reports
/// between two polls: the keys held now, those let go since, the queue of presses and the typed
/// characters. No window: the ordering is plain code.
/// </summary>
public class KeyEventOrderTests
{
    // letGo and queued are key names joined by spaces; held are the keys still down.
    // The result: +Key down, -Key up, 'text' typed.
    [Theory]
    // Ctrl went down last frame; A and Ctrl both came up before this poll. A typed nothing, so it
    // was pressed with Ctrl still down: a chord, even though Ctrl reads as let go.
    [InlineData("LeftControl", "A", "", "", "+A -LeftControl -A")]
    // The same chord and the first digit typed after it, in one slow frame.
    [InlineData("LeftControl", "A Alpha7", "7", "", "+A -LeftControl +Alpha7 '7' -A -Alpha7")]
    // Ctrl let go, then a typed: the letter is text, not a shortcut.
    [InlineData("LeftControl", "A", "a", "", "-LeftControl +A 'a' -A")]
    [InlineData("LeftAlt", "B", "B", "LeftShift", "-LeftAlt +B 'B' -B")]
    // Shift is no chord key: its release stays first.
    [InlineData("LeftShift", "A", "", "", "-LeftShift +A -A")]
    // Typing, Backspace and Enter each in its place, so Enter submits what was typed before it
    // and the digit typed just before Tab stays in the field it was typed in.
    [InlineData("", "Alpha1 Backspace Alpha2 Return", "12", "", "+Alpha1 '1' +Backspace '\b' +Alpha2 '2' +Return '\n' -Alpha1 -Backspace -Alpha2 -Return")]
    [InlineData("", "Alpha9 Alpha0 Alpha5 Tab", "905", "", "+Alpha9 '9' +Alpha0 '0' +Alpha5 '5' +Tab -Alpha9 -Alpha0 -Alpha5 -Tab")]
    // Text no key accounts for (an input method's) comes after the keys.
    [InlineData("", "Tab", "ж", "", "+Tab 'ж' -Tab")]
    // A key still held has no up yet.
    [InlineData("", "LeftControl A", "", "LeftControl", "+LeftControl +A -A")]
    public void Keys_and_text_of_one_frame_come_in_the_order_they_were_most_likely_made(
        string letGo, string queued, string typed, string held, string expected)
    {
        var s = new InputSnapshot();
        foreach (KeyCode k in Keys(held)) s.SetKey(k, true);
        RaylibInputSource.AddKeyEvents(s, Keys(letGo), Keys(queued), typed, backspaceRepeat: false, new List<KeyCode>());
        Assert.Equal(expected, string.Join(" ", s.Events.Select(Show)));
    }

    static List<KeyCode> Keys(string names) =>
        names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<KeyCode>).ToList();

    static string Show(InputEvent e) => e.kind switch
    {
        InputEventKind.KeyDown => $"+{e.key}",
        InputEventKind.KeyUp => $"-{e.key}",
        _ => $"'{e.text}'",
    };
}
