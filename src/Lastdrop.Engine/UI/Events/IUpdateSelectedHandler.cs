namespace Lastdrop.Engine;

/// <summary>Called every frame while this element has the keyboard focus (text fields read the keyboard here).</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
