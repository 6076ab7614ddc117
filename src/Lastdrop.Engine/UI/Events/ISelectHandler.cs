namespace Lastdrop.Engine;

/// <summary>This element became the keyboard focus.</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}
