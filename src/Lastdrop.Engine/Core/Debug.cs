namespace Lastdrop.Engine;

/// <summary>Writes to the current world's log (or the process log outside any world).</summary>
public static class Debug
{
    /// <summary>The log used when no world is current.</summary>
    public static Log ProcessLog { get; } = new() { ToConsole = true };

    static Log Target => World.CurrentOrNull?.Log ?? ProcessLog;

    public static void Log(object? message) => Target.Info(message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Target.Warning(message?.ToString() ?? "Null");
    public static void LogError(object? message) => Target.Error(message?.ToString() ?? "Null");
    public static void LogException(Exception e) => Target.Error(e.ToString());

    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f)
        => World.CurrentOrNull?.Gizmos.Line(start, end, color, duration);

    public static void DrawRay(Vector3 start, Vector3 dir, Color color, float duration = 0f)
        => DrawLine(start, start + dir, color, duration);
}
