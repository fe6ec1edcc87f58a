/*
 * Builds the scales with their label printer as sprite objects under a given parent, and wires the
 * controllers to them. Scales creates the body first, since the pan, screen and power button hang
 * on it, then the printer, and links the two controllers both ways. Power fills in a PowerButton
 * that its owner later switches through Show.
 */
using System.Numerics;
using Engine;
using Vumo;

/// <summary>
/// The machines of the counters, built alike for the slicing counter and the two fruit-and-vegetable counters: the
/// scales with their label printer and print button, and the power buttons with their blinking spots.
/// </summary>
public static class CounterMachines
{
    /// <summary>A device's power button ("…On"/"…Off" art) with its blinking spot behind it.</summary>
    public static void Power(PowerButton power, string name, string art, Vector3 at, float scale, Transform parent, Action onTap)
    {
        power.onSprite = DeliKit.Load(SlicingScene.ArtFolder + art + "On");
        power.offSprite = DeliKit.Load(SlicingScene.ArtFolder + art + "Off");
        var button = DeliKit.Sprite(name, power.offSprite, at, 7, parent, scale);
        power.button = button;
        // Order 6 against the button's 7 keeps the spot behind it. The 1.2 scale lasts only until
        // Show(false), which resets it to 1 and pulses it to 1.25.
        power.spot = DeliKit.Sprite("Spot", SlicingScene.ArtFolder + "BlinkSpot", new Vector3(0, 0, 0.05f), 6, button.Transform, 1.2f).Transform;
        DeliKit.Tappable(button.Object, onTap, new Vector2(0.8f, 0.8f));
    }

    public static LibraController Scales(Transform parent, Vector3 scalesAt, Vector3 printerAt, string name = "")
    {
        var body = DeliKit.Sprite("Scales" + name, SlicingScene.ArtFolder + "ScalesBody", scalesAt, 2, parent);
        var libra = body.Object.AddComponent<LibraController>();
        // AddPiece parents each piece to this pan, so pieces move with its punch.
        libra.place = DeliKit.Sprite("ScalesPan", SlicingScene.ArtFolder + "ScalesPan", new Vector3(0, 1.15f, -0.1f), 3, body.Transform).Transform;
        var screen = DeliKit.Sprite("ScalesScreen", SlicingScene.ArtFolder + "ScalesScreen", new Vector3(-0.4f, -0.2f, -0.1f), 3, body.Transform);
        libra.backgroundScreen = screen;
        var text = DeliKit.Child("Weight", screen.Transform, new Vector3(0, 0, -0.1f)).AddComponent<TextRenderer>();
        text.Size = 0.42f;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(0.1f, 0.2f, 0.1f);
        text.SortingOrder = 5;
        libra.textOfScreen = text;
        Power(libra.power, "ScalesPower" + name, "ScalesBtn", new Vector3(0.9f, -0.2f, -0.2f), 1.5f, body.Transform, libra.TapBtn_OnOff);

        var printer = DeliKit.Sprite("Printer" + name, SlicingScene.ArtFolder + "Printer", printerAt, 2, parent);
        var check = printer.Object.AddComponent<PrinterCheck>();
        // PrintCheck reads isOn through this link; while it is null every owed label is refused.
        check.libra = libra;
        check.prefabCheck = PrinterCheck.LabelTemplate(printer.Transform, SlicingScene.ArtFolder + "Label");
        check.printPoint = DeliKit.Child("PrintPoint", printer.Transform, new Vector3(0, 0.8f, -0.2f)).Transform;
        var print = DeliKit.Sprite("PrintButton" + name, SlicingScene.ArtFolder + "PrintButton", new Vector3(0.3f, -0.35f, -0.2f), 7, printer.Transform, 1.4f);
        // The lambda drops PrintCheck's bool, as Tappable takes an Action; a tap with no label
        // owed does nothing.
        DeliKit.Tappable(print.Object, () => check.PrintCheck(), new Vector2(0.8f, 0.8f));
        check.printButton = print.Transform;
        libra.printerCheck = check;
        return libra;
    }
}
