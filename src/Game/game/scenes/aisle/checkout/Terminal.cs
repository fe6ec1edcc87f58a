/*
 * Checks a typed amount against the expected one. TurnOn sets the amount and opens the keypad,
 * Button and ClearButton edit the typed text, and StartButton compares the two. A match closes the
 * keypad and raises InputEnd after the voice line, while a mismatch shows Error and leaves it
 * open. AutoFill types the amount itself and needs TurnOn first, since TurnOn sets the amount and
 * clears the text.
 */
using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>The terminal's keypad: the expected amount is typed (at most four digits, no leading 0) and confirmed with the start key.</summary>
public class Terminal : Behaviour
{
    public const string Error = "ERROR";
    public static readonly Color Green = new(0.55f, 0.85f, 0.55f), Red = new(0.95f, 0.45f, 0.4f);

    public TextRenderer? DisplayMashine;
    public SpriteRenderer? DisplayImage;
    public Transform? startButton;
    public SpriteRenderer? startButtonImage;
    public Sprite? greenStartButton, redStartButton;
    /// <summary>
    /// The digits typed so far, empty when the display shows the starting "0"; the expected amount
    /// is kept apart in quantityFuel and survives Reset.
    /// </summary>
    private string quantityFuels = "";
    private int countButtonClick;
    private bool start;
    private int quantityFuel;
    private FrameAnimator? startButtonAnimator;
    public Action? InputEnd;
    /// <summary>A key of the keypad (a digit or the clear key) was pressed while the terminal is on.</summary>
    public Action? onKey;
    /// <summary>
    /// While true, the digit and clear keys do nothing, but the start key still works.
    /// </summary>
    public bool autoFilled;

    public string Typed => quantityFuels;
    public string Display => DisplayMashine?.Text ?? "";
    public bool IsOn => start;
    /// <summary>The amount to type.</summary>
    public int Amount => quantityFuel;
    public bool StartIsGreen => startButtonImage != null && startButtonImage.Sprite == greenStartButton;

    public void TurnOn(int count)
    {
        start = true;
        Screen(Green);
        quantityFuel = count;
        Reset();
    }

    private FrameAnimator? StartAnimator => startButtonAnimator ??= startButton?.Object.GetComponent<FrameAnimator>();

    public void Reset()
    {
        if (StartAnimator != null) StartAnimator.Enabled = true;
        Screen(Green);
        if (startButton != null)
        {
            Tween.KillOf(startButton);
            startButton.DoScale(Vector3.One, 0.3f).SetTarget(startButton);
        }
        if (startButtonImage != null) startButtonImage.Sprite = redStartButton;
        Show("0");
        quantityFuels = "";
        countButtonClick = 0;
    }

    public void AutoFill()
    {
        autoFilled = true;
        PaymentController.Voice("csh-3");
        quantityFuels = quantityFuel.ToString();
        Show(quantityFuels);
        GreenAndPulsing();
    }

    private void GreenAndPulsing()
    {
        if (StartAnimator != null) StartAnimator.Enabled = false;
        if (startButtonImage != null) startButtonImage.Sprite = greenStartButton;
        if (startButton == null) return;
        var key = startButton;
        Tween.KillOf(key);
        // The waiting call carries the button as its target too, so KillOf in Reset or StartButton
        // cancels a pulse that has not begun as well as one already running.
        Tween.DelayedCall(2f, () => key.DoScale(new Vector3(1.2f, 1.2f, 1), 0.5f).SetLoops(-1, LoopType.Yoyo).SetTarget(key)).SetTarget(key);
    }

    public void Button(int q)
    {
        if (autoFilled || !start) return;
        AudioController.PlaySound("btn_lib", StreamGroup.FX);
        // After a failed start the old digits are still stored, so they are cleared and this key
        // begins a new number.
        if (Display == Error) Reset();
        // A refused key makes its sound but changes no text and raises no onKey. For 120, the keys
        // 0, 1, 2, 0 ignore the first 0 and match on the last.
        if (countButtonClick >= 4 || (q == 0 && countButtonClick == 0)) return;
        quantityFuels += q.ToString();
        Show(quantityFuels);
        countButtonClick++;
        if (Value() == quantityFuel)
        {
            PaymentController.Voice("csh-3");
            GreenAndPulsing();
        }
        onKey?.Invoke();
    }

    public void ClearButton()
    {
        if (autoFilled || !start) return;
        AudioController.PlaySound("ButtonPress", StreamGroup.FX);
        Reset();
        onKey?.Invoke();
    }

    public void StartButton()
    {
        if (!start) return;
        AudioController.PlaySound("btn_lib", StreamGroup.FX);
        if (Value() != quantityFuel)
        {
            PaymentController.Voice("csh-4");
            Screen(Red);
            Show(Error);
            AudioController.PlaySound("error", StreamGroup.FX);
            return;
        }
        if (startButton != null)
        {
            Tween.KillOf(startButton);
            if (startButton.LocalScale != Vector3.One) startButton.DoScale(Vector3.One, 0.3f).SetTarget(startButton);
        }
        // Closed at once, so further presses are ignored while the voice line plays.
        start = false;
        AudioControllerBase.Release(true);
        var s = AudioController.PlaySound("csh-5", StreamGroup.FX);
        DelayedCallHandler.Invoke(this, () =>
        {
            // Raised before Reset, so a handler can still read the typed amount.
            InputEnd?.Invoke();
            Reset();
        }, MathF.Max(0.1f, s.Length()));
    }

    /// <summary>
    /// Empty text counts as 0, so pressing start with nothing typed is a mismatch for any other
    /// amount.
    /// </summary>
    private int Value() => int.TryParse(quantityFuels, out int v) ? v : 0;

    private void Show(string s) { if (DisplayMashine != null) DisplayMashine.Text = s; }

    private void Screen(Color c) { if (DisplayImage != null) DisplayImage.Color = c; }
}
