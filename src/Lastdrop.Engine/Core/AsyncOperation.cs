namespace Lastdrop.Engine;

/// <summary>Work spread over frames (a scene load); yield it from a routine to wait for it.</summary>
public class AsyncOperation : YieldInstruction
{
    /// <summary>0..1; a scene load holds at 0.9 while <see cref="allowSceneActivation"/> is false.</summary>
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
