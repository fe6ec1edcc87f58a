using Engine;

/// <summary>
/// Starts and ends the page drags of the home scene's discount book; the book's drag-begin and drag-end events are
/// bound to it in the scene. A press left of the book's centre takes the left page, otherwise the right one. The
/// centre rect sits at world x 0, where its local and world x agree.
/// </summary>
public class Fllip : Behaviour
{
    public PageBook? bookController;
    public UiRect? bookCenter;
    /// <summary>A page drag is in progress.</summary>
    public bool Ontoch;

    public void BeginDrag(PointerEventData e)
    {
        if (Ontoch) return;
        if (bookController == null || bookCenter == null)
        {
            Log.Warning("Fllip on '" + Name + "' needs its book and the book's centre.");
            return;
        }
        Ontoch = true;
        UiRect.ScreenToLocal(bookCenter, e.Position, Camera.Main, out var local);
        if (local.X < bookCenter.Transform.Position.X) bookController.DragLeftPageToPoint(e.Position);
        else bookController.DragRightPageToPoint(e.Position);
    }

    public void EndDrug()
    {
        if (!Ontoch) return;
        Ontoch = false;
        if (bookController != null && bookController.Interactable) bookController.ReleasePage();
    }

    public void BeginDrugRight() { }
}
