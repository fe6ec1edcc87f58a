using System.Collections;
using Engine;
using Vumo;
using Vumo.AnalyticsLog;
using Vumo_Tutorials;

/// <summary>
/// The fruit-and-vegetables hall's finger hints, after the trip's hint delay: switch the counter's scales on, plug
/// them back in after the boy pulled the plug, tap a good of the list. In the easy game the power and plug hints
/// point at the fix button, which takes its raised look while there is something to mend and its lowered look when
/// the hint is done. It also keeps whether the first counter is done (<see cref="activeNextScene"/>).
/// </summary>
public sealed class VegetablesAndFruitsHints : SceneHints
{
    public VegetablesAndFruitsSceneController? vegetablesAndFruitsController;
    public Transform? buttonOnFirstLibra, socketFirstLibra, buttonOnSecondLibra, socketSecondLibra, fixButton;

    public readonly HintSlot firstLibraFingerTutorial = new("first scales"), firstLibraSocketTutorial = new("first plug"),
        secondLibraFingerTutorial = new("second scales"), secondLibraSocketTutorial = new("second plug"),
        vegetablesAndFruitsTutorial = new("goods");

    /// <summary>The first counter is done (its label is stuck).</summary>
    public bool activeNextScene;
    public bool cableLibarConected = true;
    /// <summary>A label is stuck and the family has not yet reached the next counter.</summary>
    public bool endGame;
    /// <summary>How long after the first counter's label the second scales' power hint comes (game time).</summary>
    public const float SecondScalesAfter = 6f;

    protected override IEnumerable<HintSlot> Slots => new[] { firstLibraFingerTutorial, firstLibraSocketTutorial, secondLibraFingerTutorial, secondLibraSocketTutorial, vegetablesAndFruitsTutorial };

    private VegetablesAndFruitsSceneController? Hall => vegetablesAndFruitsController.IsAlive() ? vegetablesAndFruitsController : null;
    private LibraController? Current => Hall?.GetActiveLibra;
    private bool CurrentOff => Current is { isOn: false };

    // Drawn before the hall raises its start, so the first hint waits the delay as every later one.
    protected override void Awake() => DrawDelay();

    protected override void Wire(bool on)
    {
        VegetablesAndFruitsSceneController.Start_Game = HintSlot.Hook(VegetablesAndFruitsSceneController.Start_Game, ShowOnButtonFirstLibra, on);
        VegetablesAndFruitsSceneController.End_Game = HintSlot.Hook(VegetablesAndFruitsSceneController.End_Game, SetCompleate, on);
        LibraController.Button_Disable = HintSlot.Hook(LibraController.Button_Disable, CheckOnButtonLibra, on);
        VegetablesAndFruitsSceneController.Active_Next_Scene = HintSlot.Hook(VegetablesAndFruitsSceneController.Active_Next_Scene, OnButtonSecondLibra, on);
        LibraController.On_Enable = HintSlot.Hook(LibraController.On_Enable, ShowVegetablesAndFruitsTutorial, on);
        LibraController.Off_Cable = HintSlot.Hook(LibraController.Off_Cable, LibraCableDisconnected, on);
        LibraController.On_Cable = HintSlot.Hook(LibraController.On_Cable, LibraCableConnected, on);
        PrinterCheck.Printed_Check = HintSlot.Hook(PrinterCheck.Printed_Check, Printed, on);
        VegetablesAndFruitsSceneController.Weighing = HintSlot.Hook(VegetablesAndFruitsSceneController.Weighing, StopVegetablesAndFruitsTutorial, on);
    }

    // ---------------- the fix button's look ----------------

    private void FixLook(int index)
    {
        if (fixButton != null && fixButton.IsAlive()) fixButton.Object.GetComponent<ButtonController>()?.Show(index);
    }

    // ---------------- requests and stops ----------------

    public void ShowOnButtonFirstLibra() => Power(firstLibraFingerTutorial, buttonOnFirstLibra, 0);
    public void ShowOnButtonSecondLibra() => Power(secondLibraFingerTutorial, buttonOnSecondLibra, 1);

    public void ShowSocketFirstLibra() => Socket(firstLibraSocketTutorial, socketFirstLibra);
    public void ShowSocketSecondLibra() => Socket(secondLibraSocketTutorial, socketSecondLibra);

    public void ShowFruitsTutorial() => Goods(0, 0);

    public void ShowVegetablesTutorial()
    {
        StopSecondLibraTutorial();
        Goods(2, 1);
    }

    /// <summary>A power hint; it shows nothing when its scales are on by the time the delay ends.</summary>
    private void Power(HintSlot slot, Transform? button, int counter)
    {
        var target = EasyOr(fixButton, button);
        slot.ShowTap(startTutorialTime, () =>
        {
            var libras = Hall?.libras;
            bool on = libras != null && counter < libras.Count && libras[counter] is { isOn: true, plugged: true };
            if (on) return null;
            // Off scales are something to mend: the fix button stands raised while its finger shows.
            FixLook(0);
            return target;
        });
    }

    private void Socket(HintSlot slot, Transform? socket)
    {
        var target = EasyOr(fixButton, socket);
        slot.ShowTap(startTutorialTime, () => target);
        FixLook(0);
    }

    /// <summary>A tap on a good of the list entry <paramref name="entry"/> on stand <paramref name="shelf"/>, drawn when the delay ends.</summary>
    private void Goods(int shelf, int entry)
    {
        vegetablesAndFruitsTutorial.ShowTap(startTutorialTime, () =>
        {
            var hall = Hall;
            if (hall == null || shelf >= hall.shelves.Count || entry >= hall.task.Count) return null;
            string key = hall.task[entry].key;
            var candidates = hall.shelves[shelf].goodsOnShelve.Where(g => g.IsAlive() && g.Object.Name == key).ToList();
            return candidates.Count == 0 ? null : candidates[Rng.Range(0, candidates.Count)].Transform;
        });
    }

    public void StopFirstLibraTutorial() => StopScales(firstLibraFingerTutorial);
    public void StopSocketFirstLibraTutorial() => StopScales(firstLibraSocketTutorial);
    public void StopSocketSecondLibraTutorial() => StopScales(secondLibraSocketTutorial);

    public void StopSecondLibraTutorial()
    {
        StopScales(secondLibraFingerTutorial);
        StopFirstLibraTutorial();
    }

    public void StopVegetablesAndFruitsTutorial() => vegetablesAndFruitsTutorial.Stop();

    private void StopScales(HintSlot slot)
    {
        FixLook(1);
        slot.Stop();
    }

    // ---------------- the steps ----------------

    private void SetCompleate()
    {
        endGame = true;
        activeNextScene = true;
        // The counter is done: nothing of it stays pointed at while the family walks on.
        StopAll();
    }

    private void CheckOnButtonLibra()
    {
        if (activeNextScene)
        {
            if (endGame || !cableLibarConected || !CurrentOff) return;
            StopVegetablesAndFruitsTutorial();
            FixLook(0);
            ShowOnButtonSecondLibra();
        }
        else if (cableLibarConected && CurrentOff)
        {
            StopVegetablesAndFruitsTutorial();
            FixLook(0);
            ShowOnButtonFirstLibra();
        }
    }

    private void OnButtonSecondLibra()
    {
        endGame = false;
        if (CurrentOff) ShowOnButtonSecondLibra();
    }

    private void ShowVegetablesAndFruitsTutorial()
    {
        if (activeNextScene)
        {
            if (endGame || !cableLibarConected) return;
            StopSecondLibraTutorial();
            ShowVegetablesTutorial();
        }
        else if (cableLibarConected)
        {
            StopFirstLibraTutorial();
            ShowFruitsTutorial();
        }
    }

    private void LibraCableDisconnected()
    {
        cableLibarConected = false;
        if (endGame) return;
        if (activeNextScene)
        {
            StopSecondLibraTutorial();
            StopVegetablesAndFruitsTutorial();
            ShowSocketSecondLibra();
        }
        else
        {
            StopFirstLibraTutorial();
            StopVegetablesAndFruitsTutorial();
            ShowSocketFirstLibra();
        }
    }

    private void LibraCableConnected()
    {
        cableLibarConected = true;
        // The plug is in: its hint goes whatever the step (no finger stays on a plugged socket).
        if (activeNextScene) StopSocketSecondLibraTutorial();
        else StopSocketFirstLibraTutorial();
        if (endGame) return;
        // The scales stay off once their plug is back, at either counter: the power hint comes again, or the child
        // at the second counter would be left with nothing pointing the way on.
        if (!activeNextScene) ShowOnButtonFirstLibra();
        else ShowOnButtonSecondLibra();
    }

    private void Printed()
    {
        StopFirstLibraTutorial();
        StopSecondLibraTutorial();
        if (!activeNextScene) StartCoroutine(SecondScalesHint());
    }

    private IEnumerator SecondScalesHint()
    {
        yield return Wait.Seconds(SecondScalesAfter);
        FixLook(0);
        ShowOnButtonSecondLibra();
    }
}
