using Engine;

namespace Vumo;

/// <summary>
/// A text whose words come from the text table when the scene's first frame starts, not while the scene is built: a
/// run started straight in a scene builds it before its table has come in. Until then it shows the fallback.
/// </summary>
public sealed class LocalizedLabel : Behaviour
{
    public string key = "";
    public string fallback = "";
    /// <summary>A layout rule applied to the text before it is shown (none: shown as the table has it).</summary>
    public Func<string, string>? shape;

    /// <summary>Shows the fallback now and the table's text for <paramref name="key"/> from the first frame.</summary>
    public static LocalizedLabel Apply(Text text, string key, string fallback, Func<string, string>? shape = null)
    {
        text.Value = shape != null ? shape(fallback) : fallback;
        var label = text.Object.AddComponent<LocalizedLabel>();
        label.key = key;
        label.fallback = fallback;
        label.shape = shape;
        return label;
    }

    protected override void Start()
    {
        if (GetComponent<Text>() is not { } text) return;
        var value = LocalizationManager.GetString(key, fallback);
        text.Value = shape != null ? shape(value) : value;
    }
}
