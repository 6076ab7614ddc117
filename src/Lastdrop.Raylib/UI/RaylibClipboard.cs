using Lastdrop.Engine;
using RL = Raylib_cs.Raylib;

namespace Lastdrop.Raylib.UI;

/// <summary>The system clipboard through the window. Window thread only.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText()
    {
        try
        {
            return RL.GetClipboardText_() ?? "";
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NullReferenceException)
        {
            // Some desktops hand over nothing usable (an image, a broken owner): that is an empty clipboard.
            return "";
        }
    }

    public void SetText(string text) => RL.SetClipboardText(text ?? "");
}
