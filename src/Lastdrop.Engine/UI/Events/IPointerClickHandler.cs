namespace Lastdrop.Engine;

/// <summary>A button was pressed and released over this element without a drag in between.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
