using Engine;

/// <summary>Hands the book's drags to its <see cref="Fllip"/>: a drag that begins anywhere on the book takes a page.</summary>
public sealed class BookDragArea : Behaviour, IBeginDrag, IDrag, IEndDrag
{
    public Fllip? flip;

    public void OnBeginDrag(PointerEventData e) => flip?.BeginDrag(e);

    public void OnDrag(PointerEventData e) { }

    public void OnEndDrag(PointerEventData e) => flip?.EndDrug();
}
