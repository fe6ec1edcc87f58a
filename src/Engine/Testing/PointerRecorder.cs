/*
 * Builds its entries with the inherited Add, so they join the presses in the same Log in call
 * order.
 */
namespace Engine.Testing;

/// <summary>Also records hover, drags and the wheel; moves only when asked.</summary>
public class PointerRecorder : PressRecorder, IPointerEnter, IPointerExit, IBeginDrag, IDrag, IEndDrag, IScroll
{
    /// <summary>
    /// Gates Enter, Exit and Drag; BeginDrag, EndDrag and Scroll are logged even while it is false.
    /// </summary>
    public bool RecordMoves;

    public void OnPointerEnter(PointerEventData e) { if (RecordMoves) Add("Enter"); }
    public void OnPointerExit(PointerEventData e) { if (RecordMoves) Add("Exit"); }
    public void OnBeginDrag(PointerEventData e) => Add("BeginDrag");
    public void OnDrag(PointerEventData e) { if (RecordMoves) Add("Drag"); }
    public void OnEndDrag(PointerEventData e) => Add("EndDrag");
    public void OnScroll(PointerEventData e) => Add("Scroll");
}
