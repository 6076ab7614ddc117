namespace Lastdrop.Engine;

/// <summary>
/// Chooses a layer's pose from the animator's parameters each evaluation; null lets the layers
/// below show through. Returning another pose than the current one cross-fades to it.
/// </summary>
public delegate IPose? PoseSelector(Animator animator, AnimatorLayerState layer);
