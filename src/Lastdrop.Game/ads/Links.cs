namespace Lastdrop.Game;

/// <summary>Opens links in the system's browser; a world may put in its own opener (tests, a kiosk).</summary>
public static class Links
{
    /// <summary>Only web links are opened: a remote text must never start a program or open a file.</summary>
    public static bool IsOpenable(string? link) => WebText.IsWebAddress(link, out _);

    /// <summary>Opens <paramref name="link"/>; false, with the reason in the log, when it was not opened.</summary>
    public static bool Open(string? link)
    {
        if (string.IsNullOrEmpty(link))
        {
            Debug.Log("No link to open yet");
            return false;
        }
        if (!WebText.IsWebAddress(link, out Uri? address))
        {
            Debug.LogWarning("Refused to open a link that is not http or https");
            return false;
        }
        if (World.CurrentOrNull?.GetService<ILinkOpener>() is { } opener)
        {
            opener.Open(address!);
            return true;
        }
        try
        {
            // The address goes as one argument, never through a shell.
            var start = new System.Diagnostics.ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(address!.AbsoluteUri);
            using System.Diagnostics.Process? _ = System.Diagnostics.Process.Start(start);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning($"No browser could be started: {e.Message}");
            return false;
        }
    }
}

public interface ILinkOpener
{
    void Open(Uri address);
}
