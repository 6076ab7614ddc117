namespace Lastdrop.Engine;

/// <summary>A clipboard of the process's own: headless runs and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    string value = "";

    public string GetText() => value;

    public void SetText(string text) => value = text ?? "";
}
