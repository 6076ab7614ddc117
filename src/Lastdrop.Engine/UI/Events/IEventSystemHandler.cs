namespace Lastdrop.Engine;

/// <summary>
/// Marks a component that receives user-interface events. The event system finds receivers by
/// these interfaces on the element under the pointer and, when it has none, on its parents.
/// </summary>
public interface IEventSystemHandler
{
}
