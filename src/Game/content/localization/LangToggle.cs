/*
 * Hides its object when its language is not offered; otherwise it reflects the current language
 * and passes a switch-on to Languages.
 */
using System.Numerics;
using Engine;

namespace Vumo.Localization;

/// <summary>One language of the menu: turning it on switches to its language.</summary>
public class LangToggle : Behaviour
{
    public Languages.Language lang;

    protected override void Awake()
    {
        if (!Languages.IsAvailable(lang))
        {
            Object.SetActive(false);
            return;
        }
        var toggle = Object.GetComponent<Toggle>();
        if (toggle == null) return;
        // Set before the listener is added, so this initial state does not reach OnValueChanged.
        if (lang == Languages.GetLanguage()) toggle.IsOn = true;
        toggle.OnValueChanged.AddListener(OnValueChanged);
    }

    private void OnValueChanged(bool on)
    {
        if (on && lang != Languages.GetLanguage()) Languages.SetLanguage(lang);
    }
}
