using System.Numerics;
using Engine;
using Vumo;

namespace RateMePlugin;

/// <summary>The dialog's question in the current language.</summary>
public class TextScript : Behaviour
{
    protected override void OnEnable()
    {
        if (Object.GetComponent<Text>() is { } text) text.Value = RateMeModule.GetLocalisedText();
    }
}
