/*
 * Turns pointer callbacks into short strings, so a test can compare the order of events across
 * several elements in one list.
 */
namespace Lastdrop.Engine.Tests.UI;

/// <summary>Writes every pointer event it receives into a shared list, as "name:event".</summary>
public sealed class RecordingHandler : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
{
    /// <summary>
    /// Set by the test after the component is added; events that come while it is null are dropped.
    /// </summary>
    public List<string>? events;
    void Add(string what) => events?.Add($"{name}:{what}");
    public void OnPointerEnter(PointerEventData e) => Add("enter");
    public void OnPointerExit(PointerEventData e) => Add("exit");
    public void OnPointerDown(PointerEventData e) => Add("down");
    public void OnPointerUp(PointerEventData e) => Add("up");
    /// <summary>
    /// A single click is logged as "click" and later ones with their count, so a double click reads
    /// "click" and then "click2".
    /// </summary>
    public void OnPointerClick(PointerEventData e) => Add(e.clickCount > 1 ? "click" + e.clickCount : "click");
    public void OnBeginDrag(PointerEventData e) => Add("begin");
    public void OnDrag(PointerEventData e) => Add("drag");
    public void OnEndDrag(PointerEventData e) => Add("end");
    public void OnDrop(PointerEventData e) => Add("drop");
    public void OnScroll(PointerEventData e) => Add("scroll");
}
