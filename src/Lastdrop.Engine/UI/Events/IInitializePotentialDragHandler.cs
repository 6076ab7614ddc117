namespace Lastdrop.Engine;

/// <summary>A press landed on this draggable element; a drag may follow once the pointer moves far enough.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
