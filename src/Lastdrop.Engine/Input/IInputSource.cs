namespace Lastdrop.Engine;

/// <summary>
/// Where an input system's frames come from: a window backend, or a script in headless runs
/// and tests. The system asks once a frame, at frame begin.
/// </summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="snapshot"/> (already cleared) with this frame's state.</summary>
    void Poll(InputSnapshot snapshot);

    /// <summary>The cursor state game code asked for; told at the end of each frame.</summary>
    void ApplyCursor(CursorLockMode lockState, bool visible) { }
}
