namespace Lastdrop.Engine;

/// <summary>Lines its children up from the left. See <see cref="LayoutGroup"/>.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    internal override bool isVertical => false;
}
