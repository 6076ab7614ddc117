namespace Lastdrop.Engine;

public enum AnimatorControllerParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A bool that switches itself off once a pose has used it (or a frame later).</summary>
    Trigger,
}
