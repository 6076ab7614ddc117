namespace Lastdrop.Engine;

/// <summary>The wheel turned with the pointer over this element.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
