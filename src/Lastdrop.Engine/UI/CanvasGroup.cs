namespace Lastdrop.Engine;

/// <summary>Fades, disables or lets clicks through a whole subtree of the user interface.</summary>
public sealed class CanvasGroup : UIBehaviour
{
    [SerializeField] float alphaValue = 1f;

    /// <summary>Opacity of the subtree, 0..1, multiplied into its parents' groups.</summary>
    public float alpha
    {
        get => alphaValue;
        set => alphaValue = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
    }

    /// <summary>Controls inside react to the pointer and keys.</summary>
    public bool interactable = true;
    /// <summary>The subtree can be hit by the pointer; off lets clicks through to what is behind.</summary>
    public bool blocksRaycasts = true;

    internal override void Attach(RectTransform target, bool on) => target.group = on ? this : null;
}
