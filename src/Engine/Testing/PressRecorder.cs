namespace Engine.Testing;

/// <summary>Writes each press event it gets into a shared log as "name:Event" (and takes no drags).</summary>
public class PressRecorder : Behaviour, IPointerDown, IPointerUp, IPointerClick
{
    public List<string>? Log;

    protected void Add(string e) => Log?.Add(Name + ":" + e);
    public void OnPointerDown(PointerEventData e) => Add("Down");
    public void OnPointerUp(PointerEventData e) => Add("Up");
    public void OnPointerClick(PointerEventData e) => Add("Click");
}
