using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// A one-line text entry. A click focuses the field and selects it; while focused it takes the typed characters
/// (<see cref="Input.TypedText"/>) and the editing keys (Backspace, Delete, the arrows, Home, End); Enter or losing
/// the selection ends the edit with <see cref="OnEndEdit"/>. <see cref="ContentType"/> filters what is typed and set;
/// <see cref="CharacterLimit"/> (0 for none) caps the length. <see cref="ReadOnly"/> keeps it selectable without
/// editing. The text shows in <see cref="TextComponent"/> (masked for PIN and password fields), the
/// <see cref="Placeholder"/> while it is empty; there is a blinking caret and no IME.
/// </summary>
public sealed class InputField : Selectable, IPointerClick, IUpdateSelected, IUiAfterChildrenDrawer
{
    public const char MaskChar = '*';
    public const float CaretBlinkSeconds = 0.5f;

    [Serialized] private string text = "";
    [Serialized] private Text? textComponent;
    [Serialized] private Graphic? placeholder;
    [Serialized] private int characterLimit;
    [Serialized] private ContentType contentType = ContentType.Standard;
    [Serialized] private bool readOnly;
    [Serialized] private UiEvent<string> onValueChanged = new();
    [Serialized] private UiEvent<string> onEndEdit = new();
    private int caret;
    private bool focused;
    private double focusTime;

    public UiEvent<string> OnValueChanged => onValueChanged;
    public UiEvent<string> OnEndEdit => onEndEdit;

    /// <summary>The entered text. Setting it filters it by <see cref="ContentType"/> and the limit, and raises <see cref="OnValueChanged"/> on a change.</summary>
    public string Text
    {
        get => text;
        set => SetText(value ?? "", notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    public Text? TextComponent
    {
        get => textComponent.IsAlive() ? textComponent : null;
        set { textComponent = value; UpdateLabel(); }
    }

    public Graphic? Placeholder
    {
        get => placeholder.IsAlive() ? placeholder : null;
        set { placeholder = value; UpdateLabel(); }
    }

    /// <summary>The most characters the field takes; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set { characterLimit = Math.Max(0, value); SetText(text, notify: true); }
    }

    public ContentType ContentType
    {
        get => contentType;
        set { contentType = Enum.IsDefined(value) ? value : ContentType.Standard; SetText(text, notify: true); }
    }

    public bool ReadOnly
    {
        get => readOnly;
        set => readOnly = value;
    }

    public bool IsFocused => focused;

    /// <summary>The caret's character index (0 before the first character).</summary>
    public int CaretPosition
    {
        get => Math.Min(caret, text.Length);
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    public Color CaretColor { get; set; } = new(50 / 255f, 50 / 255f, 50 / 255f, 1f);

    /// <summary>Caret width in canvas units.</summary>
    public float CaretWidth { get; set; } = 2f;

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        if (focused) EndEdit();
        base.OnDisable();
    }

    private void SetText(string value, bool notify)
    {
        var sb = new StringBuilder(value.Length);
        foreach (var ch in value)
        {
            if (!Accepts(ch, sb)) continue;
            sb.Append(ch);
        }
        var filtered = sb.ToString();
        if (filtered == text)
        {
            UpdateLabel();
            return;
        }
        text = filtered;
        caret = Math.Min(caret, text.Length);
        UpdateLabel();
        if (notify) onValueChanged.Invoke(text);
    }

    /// <summary>Whether <paramref name="ch"/> may come next after <paramref name="before"/>.</summary>
    private bool Accepts(char ch, StringBuilder before, int at = -1)
    {
        if (characterLimit > 0 && before.Length >= characterLimit) return false;
        if (at < 0) at = before.Length;
        switch (contentType)
        {
            case ContentType.Integer:
                if (ch == '-') return at == 0 && (before.Length == 0 || before[0] != '-');
                return ch is >= '0' and <= '9' && !(at == 0 && before.Length > 0 && before[0] == '-');
            case ContentType.Pin:
                return ch is >= '0' and <= '9';
            default:
                return ch >= ' ' && ch != '\u007F' && !char.IsControl(ch);
        }
    }

    private string DisplayText => contentType is ContentType.Pin or ContentType.Password ? new string(MaskChar, text.Length) : text;

    private void UpdateLabel()
    {
        var tc = TextComponent;
        if (tc != null) tc.Value = DisplayText;
        var ph = Placeholder;
        if (ph != null) ph.Enabled = text.Length == 0;
    }

    // ---------------- focus ----------------

    /// <summary>Focuses the field (as a click does) when it is interactable.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        if (!focused)
        {
            focused = true;
            caret = text.Length;
        }
        focusTime = Object.World.Context.Time.UnscaledTime;
        var es = EventSystem.Current;
        if (es != null && !ReferenceEquals(es.Selected, Object)) es.SetSelected(Object);
    }

    /// <summary>Ends the edit (as Enter does): <see cref="OnEndEdit"/> runs once.</summary>
    public void DeactivateInputField()
    {
        if (!focused) return;
        EndEdit();
        var es = EventSystem.Current;
        if (es != null && ReferenceEquals(es.Selected, Object)) es.SetSelected(null);
    }

    private void EndEdit()
    {
        focused = false;
        onEndEdit.Invoke(text);
    }

    public override void OnSelect()
    {
        base.OnSelect();
        if (!IsInteractable()) return;
        if (!focused)
        {
            focused = true;
            caret = text.Length;
            focusTime = Object.World.Context.Time.UnscaledTime;
        }
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        if (focused) EndEdit();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != 0) return;
        ActivateInputField();
    }

    void IUpdateSelected.OnUpdateSelected()
    {
        if (!focused) return;
        var input = Object.World.Context.Input;
        var typed = input.TypedText;
        if (!readOnly && typed.Length > 0)
        {
            foreach (var ch in typed)
            {
                if (ch is '\r' or '\n') continue;
                Insert(ch);
            }
        }
        foreach (var k in input.KeyPresses)
        {
            switch (k)
            {
                case KeyCode.Return:
                    DeactivateInputField();
                    return;
                case KeyCode.Backspace when !readOnly && caret > 0:
                    Remove(caret - 1);
                    caret--;
                    break;
                case KeyCode.Delete when !readOnly && caret < text.Length:
                    Remove(caret);
                    break;
                case KeyCode.LeftArrow:
                    caret = Math.Max(0, caret - 1);
                    break;
                case KeyCode.RightArrow:
                    caret = Math.Min(text.Length, caret + 1);
                    break;
                case KeyCode.Home:
                    caret = 0;
                    break;
                case KeyCode.End:
                    caret = text.Length;
                    break;
            }
            focusTime = Object.World.Context.Time.UnscaledTime;
        }
    }

    private void Insert(char ch)
    {
        caret = Math.Min(caret, text.Length);
        var before = new StringBuilder(text);
        if (!Accepts(ch, before, caret)) return;
        text = text.Insert(caret, ch.ToString());
        caret++;
        focusTime = Object.World.Context.Time.UnscaledTime;
        UpdateLabel();
        onValueChanged.Invoke(text);
    }

    private void Remove(int index)
    {
        text = text.Remove(index, 1);
        UpdateLabel();
        onValueChanged.Invoke(text);
    }

    // ---------------- caret ----------------

    void IUiAfterChildrenDrawer.DrawAfterChildren(UiDrawContext dc)
    {
        if (!focused || readOnly) return;
        var tc = TextComponent;
        if (tc == null || !tc.IsActiveAndEnabled) return;
        double since = Object.World.Context.Time.UnscaledTime - focusTime;
        if (since % (2 * CaretBlinkSeconds) >= CaretBlinkSeconds) return;
        var (lowerLeft, height) = tc.CaretAt(CaretPosition);
        var map = dc.Space.Map(tc.Transform);
        var c = dc.Apply(CaretColor, Color.White);
        dc.FillLocalRect(map, new Rect(lowerLeft.X - CaretWidth / 2, lowerLeft.Y, CaretWidth, height), c);
    }
}
