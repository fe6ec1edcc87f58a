using System.Numerics;
using Engine;
using Vumo;
using Vumo.Audio;

/// <summary>
/// The card view of the checkout: the card goes into the terminal's slot and the amount is confirmed on its keypad.
/// The board over the view shows the amount asked for beside what the terminal shows, with the sign between them.
/// </summary>
public class TerminalManager : Behaviour, IUpdate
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
    /// <summary>The board's other panel and its sign: what the terminal shows, compared with the amount.</summary>
    public TextRenderer? DisplayTyped, DisplaySign;
    private int count;
    private string? boardShows;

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

    public void Update()
    {
        if (terminal == null || DisplayTyped == null) return;
        var shown = terminal.Display;
        if (ReferenceEquals(shown, boardShows)) return;
        boardShows = shown;
        int typed = int.TryParse(shown, out var v) ? v : 0;
        DisplayTyped.Text = typed.ToString();
        if (DisplaySign != null) DisplaySign.Text = typed == count ? "=" : typed < count ? ">" : "<";
    }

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
