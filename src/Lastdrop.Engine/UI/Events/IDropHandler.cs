namespace Lastdrop.Engine;

/// <summary>A drag ended with the pointer over this element.</summary>
public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}
