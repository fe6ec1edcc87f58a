using Engine;

namespace Vumo.Video;

/// <summary>A button that plays its authored video request when clicked while its widget takes input.</summary>
public class PlayVideoButton : Behaviour, IPointerClick
{
    public VideoHandler? videoInfo;
    public Selectable? selectable;

    protected override void Awake() => selectable = GetComponent<Selectable>();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (selectable == null || selectable.IsInteractable()) Click();
    }

    public virtual void Click() => videoInfo?.Play();
}
