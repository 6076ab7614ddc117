namespace Lastdrop.Game;

/// <summary>Shows a note over a card grid while the grid has no card.</summary>
public sealed class GridEmptyNote : Behaviour
{
    public GUIItemLoader? Grid;
    public GameObject? Note;

    protected override void LateUpdate()
    {
        if (Grid?.Canvas == null || Note == null) return;
        bool empty = Grid.Canvas.transform.childCount == 0;
        if (Note.activeSelf != empty) Note.SetActive(empty);
    }
}
