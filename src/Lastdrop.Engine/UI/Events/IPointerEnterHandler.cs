namespace Lastdrop.Engine;

/// <summary>The pointer moved onto this element (or one of its children).</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
