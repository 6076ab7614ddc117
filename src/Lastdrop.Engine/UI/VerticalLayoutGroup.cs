namespace Lastdrop.Engine;

/// <summary>Stacks its children from the top down. See <see cref="LayoutGroup"/>.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    internal override bool isVertical => true;
}
