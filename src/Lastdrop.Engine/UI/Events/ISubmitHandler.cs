namespace Lastdrop.Engine;

/// <summary>Enter was pressed while this element (or a child) had the keyboard focus.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}
