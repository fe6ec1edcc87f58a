using System.Numerics;
using Engine;
using Vumo;
using Vumo.AnalyticsLog;
using Vumo_Tutorials;

/// <summary>
/// The slicing counter's finger hints: after the trip's hint delay a finger shows the next thing to do — take a
/// product from the trolley, switch the slicer on, switch the scales on, cut, or put back a plug the boy pulled. In
/// the easy game the power and plug hints point at the fix button and the cut hint at the slice button; otherwise
/// they point at the machines' own buttons, sockets and carriage. The hints also give the fix and slice buttons
/// their raised look while pressing them is the thing to do, and their lowered look otherwise.
/// </summary>
public sealed class SlicingHints : SceneHints
{
    public Transform? buttonOnSlicer, placeSlicer, socketSlicer, buttonOnLibra, socketLibra, fixButton, sliceButton;

    public readonly HintSlot trolleyFingerTutorial = new("trolley"), slicerFingerTutorial = new("slicer"),
        libraFingerTutorial = new("scales"), slicerSocketTutorial = new("slicer plug"), libraSocketTutorial = new("scales plug");

    public bool isTrolleyTutorial, productIsSelected, endGame;
    public bool cableSlicerConected { get; set; } = true;
    public bool cableLibraConected { get; set; } = true;

    protected override IEnumerable<HintSlot> Slots => new[] { trolleyFingerTutorial, slicerFingerTutorial, libraFingerTutorial, slicerSocketTutorial, libraSocketTutorial };

    private static SceneSlicingController? Scene => SceneSlicingController.Instance;
    private static SlicerController? Slicer => Scene?.slicer;
    private static LibraController? Libra => Scene?.libra;

    protected override void Awake() => DrawDelay();

    protected override void Wire(bool on)
    {
        SceneSlicingController.Product_Selected = HintSlot.Hook(SceneSlicingController.Product_Selected, SetProductIsSelected, on);
        SceneSlicingController.Compleate_Packaging = HintSlot.Hook(SceneSlicingController.Compleate_Packaging, SetCompleate, on);
        SceneSlicingController.End_Game = HintSlot.Hook(SceneSlicingController.End_Game, SetGameState, on);
        SceneSlicingController.Start_Game = HintSlot.Hook(SceneSlicingController.Start_Game, TrolleyTutorial, on);
        SlicerController.Button_Disable = HintSlot.Hook(SlicerController.Button_Disable, CheckOnButtonForSlicer, on);
        LibraController.Button_Disable = HintSlot.Hook(LibraController.Button_Disable, CheckOnButtonForLibar, on);
        SlicerController.On_AddObject = HintSlot.Hook(SlicerController.On_AddObject, OnButtonSlicerTutorial, on);
        SlicerController.On_Enable = HintSlot.Hook(SlicerController.On_Enable, OnButtonLibraTutorial, on);
        LibraController.On_Enable = HintSlot.Hook(LibraController.On_Enable, DragSlicerTutorial, on);
        SlicerController.Off_Cable = HintSlot.Hook(SlicerController.Off_Cable, CableIsDisconnectedFromSliser, on);
        SlicerController.On_Cable = HintSlot.Hook(SlicerController.On_Cable, CableIsConnectedFromSliser, on);
        LibraController.Off_Cable = HintSlot.Hook(LibraController.Off_Cable, CableIsDisconnectedFromLibra, on);
        LibraController.On_Cable = HintSlot.Hook(LibraController.On_Cable, CableIsConnectedFromLibra, on);
        PrinterCheck.Printed_Check = HintSlot.Hook(PrinterCheck.Printed_Check, Printed, on);
    }

    // ---------------- the button looks ----------------

    /// <summary>The fix button looks pressed (nothing to fix) when both machines are plugged in and on, raised otherwise.</summary>
    public void TryDisableFixButton()
    {
        bool fine = Slicer is { isOn: true, plugged: true } && Libra is { isOn: true, plugged: true };
        Look(fixButton)?.Show(fine ? 1 : 0);
    }

    /// <summary>The slice button: raised with <paramref name="forceOn"/>, lowered with <paramref name="forceOff"/>, else swapped.</summary>
    public void ToggleSliceButton(bool forceOn, bool forceOff)
    {
        if (Look(sliceButton) is not { } b) return;
        if (forceOn) b.Show(0);
        else if (forceOff) b.Show(1);
        else if (b.sprites.Length > 1 && b.button_renderer is { } r)
        {
            if (r.Sprite == b.sprites[0]) b.Show(1);
            else if (r.Sprite == b.sprites[1]) b.Show(0);
        }
    }

    private static ButtonController? Look(Transform? t) => t != null && t.IsAlive() ? t.Object.GetComponent<ButtonController>() : null;

    // ---------------- requests and stops ----------------

    public void ShowTrolleyTutorial()
    {
        // The product is drawn now; the hint shows nothing when it has left the trolley by the time the delay ends.
        var products = Scene?.trolley?.GetComponent<TrolleyControllerInMeatDepartment>()?.Products() ?? new List<SceneObject>();
        SceneObject? product = products.Count > 0 ? products[Rng.Range(0, products.Count)] : null;
        trolleyFingerTutorial.ShowTap(startTutorialTime, () =>
        {
            if (product != null) return product.IsAlive() ? product.Transform : null;
            // A list product lost on the way still comes from the trolley: the finger taps the trolley itself.
            return Scene is { } s && s.done.Where((done, i) => !done && i != s.current).Any() ? s.trolleyTouch : null;
        });
        TryDisableFixButton();
        ToggleSliceButton(false, true);
    }

    public void ShowOnButtonSlicerTutorial() => Request(slicerFingerTutorial, EasyOr(fixButton, buttonOnSlicer));

    public void ShowOnButtonLibraTutorial() => Request(libraFingerTutorial, EasyOr(fixButton, buttonOnLibra));

    public void ShowSocketSlicerTutorial() => Request(slicerSocketTutorial, EasyOr(fixButton, socketSlicer));

    public void ShowSocketLibraTutorial() => Request(libraSocketTutorial, EasyOr(fixButton, socketLibra));

    /// <summary>The cut: a tap on the slice button in the easy game, else the carriage pushed along its rail and back.</summary>
    public void ShowDragTutorial()
    {
        if (Easy && sliceButton != null) { Request(slicerFingerTutorial, sliceButton); return; }
        var panel = placeSlicer;
        slicerFingerTutorial.Show(startTutorialTime, () =>
        {
            if (panel == null || !panel.IsAlive()) return (null, null);
            var p = panel.Position;
            var right = Vector3.Normalize(Vector3.Transform(Vector3.UnitX, panel.Rotation));
            var drag = new Drag(p - right * 0.5f, p + right * 1.2f, 0.4f).SetLoops(-1, LoopType.Yoyo);
            return (new FingerTutorial(drag), panel);
        });
        TryDisableFixButton();
    }

    private void Request(HintSlot slot, Transform? target)
    {
        slot.ShowTap(startTutorialTime, () => target);
        TryDisableFixButton();
    }

    public void StopTrolleyTutorial()
    {
        Stop(trolleyFingerTutorial);
        ToggleSliceButton(false, true);
    }

    public void StopSlicerTutorial() => Stop(slicerFingerTutorial);
    public void StopLibraTutorial() => Stop(libraFingerTutorial);
    public void StopSocketSlicerTutorial() => Stop(slicerSocketTutorial);
    public void StopSocketLibraTutorial() => Stop(libraSocketTutorial);

    private void Stop(HintSlot slot)
    {
        slot.Stop();
        TryDisableFixButton();
    }

    // ---------------- the steps ----------------

    private void SetProductIsSelected() => productIsSelected = true;
    private void SetCompleate() => productIsSelected = false;

    private void SetGameState()
    {
        endGame = true;
        // Nothing is left to do at the counter: no hint stays behind while the family walks off.
        StopAll();
    }

    public void TrolleyTutorial()
    {
        if (endGame) return;
        isTrolleyTutorial = true;
        ShowTrolleyTutorial();
        ToggleSliceButton(false, true);
    }

    public void OnButtonSlicerTutorial()
    {
        isTrolleyTutorial = false;
        if (Slicer is not { } slicer) return;
        if (!slicer.plugged) CableIsDisconnectedFromSliser();
        else if (slicer.isOn) OnButtonLibraTutorial();
        else
        {
            StopTrolleyTutorial();
            StopSlicerTutorial();
            StopLibraTutorial();
            ShowOnButtonSlicerTutorial();
        }
    }

    public void OnButtonLibraTutorial()
    {
        if (Libra is not { } libra) return;
        if (!libra.plugged) CableIsDisconnectedFromLibra();
        else if (isTrolleyTutorial) return;
        else if (libra.isOn) DragSlicerTutorial();
        else
        {
            StopTrolleyTutorial();
            StopSlicerTutorial();
            ShowOnButtonLibraTutorial();
        }
    }

    public void DragSlicerTutorial()
    {
        if (Slicer is not { } slicer || Libra is not { } libra || !slicer.plugged) return;
        if (!slicer.isOn)
        {
            ToggleSliceButton(false, true);
            if (isTrolleyTutorial) ShowTrolleyTutorial();
            else OnButtonSlicerTutorial();
            return;
        }
        if (isTrolleyTutorial) return;
        if (libra.isOn && productIsSelected)
        {
            ToggleSliceButton(true, false);
            StopTrolleyTutorial();
            StopSlicerTutorial();
            StopLibraTutorial();
            ShowDragTutorial();
            ToggleSliceButton(true, false);
        }
        else if (!libra.isOn)
        {
            OnButtonLibraTutorial();
            ToggleSliceButton(false, true);
        }
    }

    public void CheckOnButtonForSlicer()
    {
        if (Slicer is { plugged: true } && productIsSelected && !isTrolleyTutorial)
        {
            StopSlicerTutorial();
            StopLibraTutorial();
            OnButtonSlicerTutorial();
            ToggleSliceButton(false, true);
        }
    }

    public void CheckOnButtonForLibar()
    {
        if (Libra is { plugged: true } && !isTrolleyTutorial)
        {
            StopSlicerTutorial();
            StopLibraTutorial();
            OnButtonLibraTutorial();
        }
    }

    public void CableIsDisconnectedFromSliser()
    {
        cableSlicerConected = false;
        if (endGame || isTrolleyTutorial || !productIsSelected) return;
        StopSlicerTutorial();
        ShowSocketSlicerTutorial();
    }

    public void CableIsConnectedFromSliser()
    {
        cableSlicerConected = true;
        // The plug is in: its hint goes whatever the step, so no finger stays on a plugged socket.
        StopSocketSlicerTutorial();
        if (isTrolleyTutorial || endGame) return;
        OnButtonSlicerTutorial();
    }

    public void CableIsDisconnectedFromLibra()
    {
        cableLibraConected = false;
        if (endGame || isTrolleyTutorial) return;
        StopSlicerTutorial();
        StopLibraTutorial();
        ShowSocketLibraTutorial();
    }

    public void CableIsConnectedFromLibra()
    {
        cableLibraConected = true;
        StopSocketLibraTutorial();
        if (isTrolleyTutorial || endGame) return;
        OnButtonLibraTutorial();
    }

    /// <summary>A label printed: the next product's trolley hint.</summary>
    private void Printed()
    {
        StopSlicerTutorial();
        StopLibraTutorial();
        TrolleyTutorial();
    }
}
