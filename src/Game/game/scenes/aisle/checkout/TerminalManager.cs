using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>The card view of the checkout: the card goes into the terminal's slot and the amount is confirmed on its keypad.</summary>
public class TerminalManager : Behaviour
{
    public const int Amount = 2967;

    private sealed class State { public Action? onCard, finished; }
    private static State S => RunState<State>.Current;

    public static Action? On_Card_Of_Terminal { get => S.onCard; set => S.onCard = value; }
    public static Action? FinishedEvent { get => S.finished; set => S.finished = value; }

    public SpriteTouchHandler? card;
    public Transform? helpImage;
    public Terminal? terminal;
    public TextRenderer? DisplayTask;
    private int count;

    protected override void OnEnable()
    {
        if (card != null && helpImage != null)
        {
            card.Init(helpImage);
            card.ObjTouchUp += CheckCardPosition;
        }
        if (terminal != null) terminal.InputEnd += Finished;
        if (helpImage != null)
        {
            var slot = helpImage;
            Tween.DelayedCall(2f, () =>
            {
                if (slot.IsAlive() && slot.Object.ActiveInHierarchy)
                    slot.DoScale(Vector3.One, 0.4f).SetLoops(-1, LoopType.Yoyo).SetTarget(slot);
            }).SetTarget(slot);
        }
        StartGame(Amount);
    }

    protected override void OnDisable()
    {
        if (card != null) card.ObjTouchUp -= CheckCardPosition;
        if (terminal != null) terminal.InputEnd -= Finished;
        if (helpImage != null) Tween.KillOf(helpImage);
    }

    public void StartGame(int amount)
    {
        count = amount;
        if (DisplayTask != null) DisplayTask.Text = amount.ToString();
        Object.SetActive(true);
    }

    public void HideTerminal() => Object.SetActive(false);

    private void CheckCardPosition(SpriteTouchHandler c, EnumsOfGame.GameMode mode)
    {
        terminal?.TurnOn(count);
        if (helpImage == null) return;
        var d = c.Transform.Position - helpImage.Position;
        if (MathF.Abs(d.X) >= 1f || MathF.Abs(d.Y) >= 1f) return;
        if (mode == EnumsOfGame.GameMode.Easy) terminal?.AutoFill();
        else PaymentController.Voice("csh-2");
        S.onCard?.Invoke();
        c.Object.SetActive(false);
        helpImage.Object.SetActive(false);
    }

    private void Finished() => S.finished?.Invoke();
}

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
    private string quantityFuels = "";
    private int countButtonClick;
    private bool start;
    private int quantityFuel;
    private FrameAnimator? startButtonAnimator;
    public Action? InputEnd;
    public bool autoFilled;

    public string Typed => quantityFuels;
    public string Display => DisplayMashine?.Text ?? "";
    public bool IsOn => start;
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
        Tween.DelayedCall(2f, () => key.DoScale(new Vector3(1.2f, 1.2f, 1), 0.5f).SetLoops(-1, LoopType.Yoyo).SetTarget(key)).SetTarget(key);
    }

    public void Button(int q)
    {
        if (autoFilled || !start) return;
        AudioController.PlaySound("btn_lib", StreamGroup.FX);
        if (Display == Error) Reset();
        if (countButtonClick >= 4 || (q == 0 && countButtonClick == 0)) return;
        quantityFuels += q.ToString();
        Show(quantityFuels);
        countButtonClick++;
        if (Value() == quantityFuel)
        {
            PaymentController.Voice("csh-3");
            GreenAndPulsing();
        }
    }

    public void ClearButton()
    {
        if (autoFilled || !start) return;
        AudioController.PlaySound("ButtonPress", StreamGroup.FX);
        Reset();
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
        start = false;
        AudioControllerBase.Release(true);
        var s = AudioController.PlaySound("csh-5", StreamGroup.FX);
        DelayedCallHandler.Invoke(this, () =>
        {
            InputEnd?.Invoke();
            Reset();
        }, MathF.Max(0.1f, s.Length()));
    }

    private int Value() => int.TryParse(quantityFuels, out int v) ? v : 0;

    private void Show(string s) { if (DisplayMashine != null) DisplayMashine.Text = s; }

    private void Screen(Color c) { if (DisplayImage != null) DisplayImage.Color = c; }
}

/// <summary>One key of the terminal: a digit, the clear key or the start key.</summary>
public class TerminalKey : InputBase
{
    public const int ClearKey = -1, StartKey = -2;
    public Terminal? terminal;
    public int key;
    private Vector3 rest;

    public override bool OnTouchDown(Vector2 point)
    {
        if (terminal == null) return false;
        // The key dips under the finger.
        if (rest == Vector3.Zero) rest = Transform.LocalScale;
        Tween.KillOf(this);
        Transform.LocalScale = rest * 0.88f;
        Transform.DoScale(rest, 0.15f).SetTarget(this);
        if (key == ClearKey) terminal.ClearButton();
        else if (key == StartKey) terminal.StartButton();
        else terminal.Button(key);
        return true;
    }
}
