namespace Lastdrop.Engine;

/// <summary>The pointer moved during a drag that began on this element.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
