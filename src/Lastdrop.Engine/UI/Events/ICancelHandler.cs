namespace Lastdrop.Engine;

/// <summary>Escape was pressed while this element (or a child) had the keyboard focus.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}
