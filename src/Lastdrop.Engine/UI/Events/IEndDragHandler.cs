namespace Lastdrop.Engine;

/// <summary>The drag that began on this element ended (button released).</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
