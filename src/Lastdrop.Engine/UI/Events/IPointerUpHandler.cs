namespace Lastdrop.Engine;

/// <summary>The button pressed over this element went up, wherever the pointer is now.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
