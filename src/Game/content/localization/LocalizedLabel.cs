using System.Numerics;
using Engine;

namespace Vumo.Localization;

/// <summary>A label that shows the text of its key in the current language and follows the language when it changes.</summary>
public class LocalizedLabel : Behaviour, IUpdate
{
    public string key = "";
    public string defaultValue = "";
    private Text? text;
    private LocalizationText? shown;

    protected override void Awake() => text = Object.GetComponent<Text>();

    protected override void OnEnable() => Refresh();

    public void Update()
    {
        if (!ReferenceEquals(shown, LocalizationManager.localization_text)) Refresh();
    }

    private void Refresh()
    {
        shown = LocalizationManager.localization_text;
        if (text != null) text.Value = LocalizationManager.GetString(key, defaultValue);
    }
}
