/*
 * Appends one entry per click to a caller-supplied list; a null Log drops it.
 */
namespace Engine.Testing;

/// <summary>Only takes clicks.</summary>
public class ClickRecorder : Behaviour, IPointerClick
{
    public List<string>? Log;
    public void OnPointerClick(PointerEventData e) => Log?.Add(Name + ":Click");
}
