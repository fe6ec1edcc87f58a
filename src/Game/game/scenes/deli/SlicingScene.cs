/*
 * Builds the slicing counter's objects under one root and hangs their references on a
 * SceneSlicingController there. Build goes from the backdrop through the machines, socket and help
 * buttons to the family and trolley, and ends with the finger hints and the naughty boy. Those
 * last two steps read what the earlier ones stored on the controller, so they have to stay last.
 * After that, play runs through the controller and the tap callbacks wired here.
 */
using System.Numerics;
using Engine;
using Vumo;
using Scenes = Vumo.Scenes;

/// <summary>
/// The "SlicingScene": the counter with the slicer, the scales and their label printer. World units of the
/// 19.2 × 10.8 view; the counter top is at y −1.3.
/// </summary>
public static class SlicingScene
{
    public const string ArtFolder = "Art/scenes/SlicingScene/";
    /// <summary>
    /// The machines, bucket, socket and help buttons are placed relative to this height, so
    /// changing it moves them together: the slicer sits at -1.3 + 1.3 = 0, the socket at -1.3 - 2.4
    /// = -3.7. TrolleyPlace and the task table have fixed heights and would stay behind.
    /// </summary>
    public const float CounterTop = -1.3f;
    public static readonly Vector3 TrolleyPlace = new(-6.3f, -2.9f, 0);
    public static readonly Vector3 SlicerAt = new(-2.2f, CounterTop + 1.3f, 0);
    public static readonly Vector3 ScalesAt = new(3.6f, CounterTop + 1.1f, 0);
    public static readonly Vector3 PrinterAt = new(6.6f, CounterTop + 0.75f, 0);
    public static readonly Vector3 BucketAt = new(0.9f, CounterTop + 0.6f, 0);
    public static readonly Vector3 SocketAt = new(0.9f, CounterTop - 2.4f, 0);
    public static readonly Vector3 SliceButtonAt = new(2.7f, CounterTop - 1.2f, -1), FixButtonAt = new(4.7f, CounterTop - 1.2f, -1);

    /// <summary>The art the scene's load makes ready.</summary>
    public static readonly IReadOnlyList<string> Preload = new[] { ArtFolder }.Concat(DeliKit.CounterPreload)
        .Concat(CharacterRig.PreloadPaths(SocketController.SlicingAsset)).ToArray();

    public static void Build(SceneBuildContext ctx)
    {
        DeliKit.CameraAndInput(new Color(0.93f, 0.93f, 0.9f));
        DeliKit.Music("Loop 25 song");
        var root = new SceneObject("Slicing");
        var background = DeliKit.Sprite("Background", ArtFolder + "Background", new Vector3(0, 0, 10), -100, root.Transform);
        background.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1);
        DeliKit.Sprite("WorkCounter", ArtFolder + "WorkCounter", new Vector3(1.2f, CounterTop - 1.3f, 1), -10, root.Transform);

        var controller = root.AddComponent<SceneSlicingController>();
        controller.slicer = Slicer(root.Transform);
        controller.libra = CounterMachines.Scales(root.Transform, ScalesAt, PrinterAt);
        controller.bucket = DeliKit.Sprite("Bucket", ArtFolder + "Bucket", BucketAt, 3, root.Transform).Transform;
        controller.taskTable = TaskTable.Build(root.Transform, new Vector3(2.2f, 4.1f, 0), 2);
        // The slicer (plug 1) and the scales (plug 2) are plugged into one socket on the counter's front.
        controller.socket = SocketController.Build(SocketController.SlicingAsset, root.Transform, SocketAt, 0.8f, 1,
            new Vector2(-1.35f, -0.2f), new Vector2(1.35f, -0.2f));

        // The slice and fix buttons help where the devices' own controls are hard for a child; the hard game leaves them out.
        SceneObject? sliceButton = null, fixButton = null;
        // In mode 5 both buttons stay null and null transforms reach the hints, where Look then
        // finds no button and the raised or lowered looks are skipped.
        if (Vumo.AnalyticsLog.AnalyticsManager.game_mode != 5)
        {
            sliceButton = MainDepartmentScene.SpriteButton("SliceButton", "Art/ui/Slice_up", "Art/ui/Slice_down", ButtonController.Button.Slice, SliceButtonAt, root.Transform);
            fixButton = MainDepartmentScene.SpriteButton("FixButton", "Art/ui/Fix_up", "Art/ui/Fix_down", ButtonController.Button.Fix, FixButtonAt, root.Transform);
        }

        var family = DeliKit.Family(root, controller, TrolleyPlace, -8.6f, -3.6f, -1.9f);
        var touch = DeliKit.Child("TrolleyTouch", family, TrolleyPlace + new Vector3(0.1f, 0.3f, 0));
        DeliKit.Tappable(touch, () => controller.TapTrolley(), new Vector2(3.4f, 2.4f));
        // The hints fall back to this target when a product still to be cut is no longer on the
        // trolley.
        controller.trolleyTouch = touch.Transform;
        // Needs the slicer, scales and socket already on the controller; a machine missing at this
        // point would leave its hint target null without an error.
        controller.hints = Hints(root, controller);
        controller.hints.sliceButton = sliceButton?.Transform;
        controller.hints.fixButton = fixButton?.Transform;
        // Naughty uses dorka without a check of its own, so this test has to guard the call.
        if (controller.dorka != null) controller.badDorlik = Naughty(root, controller);
    }

    /// <summary>The finger hints, on the controller's object, pointing at the machines' controls.</summary>
    private static SlicingHints Hints(SceneObject root, SceneSlicingController c)
    {
        var hints = root.AddComponent<SlicingHints>();
        hints.buttonOnSlicer = c.slicer?.power.button?.Transform;
        // The carriage itself, not the rail: the drag hint reads its position when shown and
        // sweeps from 0.5 left of it to 1.2 right.
        hints.placeSlicer = c.slicer?.place;
        hints.buttonOnLibra = c.libra?.power.button?.Transform;
        // Targets follow plug numbers, so index 0 is plug 1, the slicer's, and index 1 is plug 2,
        // the scales'. With fewer than two targets both socket hints stay unset.
        if (c.socket is { } socket && socket.plugTargets.Count >= 2)
        {
            hints.socketSlicer = socket.plugTargets[0].Transform;
            hints.socketLibra = socket.plugTargets[1].Transform;
        }
        return hints;
    }

    /// <summary>The boy as the naughty one: he stands beside the socket to pull either plug.</summary>
    private static BadDorlikController Naughty(SceneObject root, SceneSlicingController c)
    {
        var boy = root.AddComponent<BadDorlikController>();
        boy.dorlek = c.dorka!.bodySkeleton;
        boy.socket = c.socket;
        // The two points stand 1.6 to either side of the socket, at x -0.7 and 2.5, in the same
        // left-to-right order as the plugs.
        boy.socketPoints[0] = DeliKit.Child("SocketPoint1", root.Transform, SocketAt + new Vector3(-1.6f, 0, 0)).Transform;
        boy.socketPoints[1] = DeliKit.Child("SocketPoint2", root.Transform, SocketAt + new Vector3(1.6f, 0, 0)).Transform;
        return boy;
    }

    private static SlicerController Slicer(Transform parent)
    {
        var body = DeliKit.Sprite("Slicer", ArtFolder + "SlicerBody", SlicerAt, 2, parent);
        var slicer = body.Object.AddComponent<SlicerController>();
        slicer.saw = DeliKit.Sprite("SawBlade", ArtFolder + "SawBlade", new Vector3(-0.35f, 0.3f, -0.1f), 4, body.Transform, 0.9f).Transform;
        // The carriage rides on the rail in front of the blade; its product lies on it.
        var rail = DeliKit.Child("Rail", body.Transform, new Vector3(-1.7f, -0.55f, -0.2f));
        // MoveCarriageTo turns the touch into the parent's space and clamps it to 0.09–1.5, so the
        // carriage must stay a direct child of the rail. It starts at 1.5, the far end from the
        // blade, and the first push down to 0.3 can already cut.
        var carriage = DeliKit.Sprite("Place_Slicer", ArtFolder + "SlicerCarriage", new Vector3(SlicerController.CarriageMaxX, 0, 0), 6, rail.Transform);
        carriage.Object.Tag = "Place_Slicer";
        carriage.Object.Layer = MainDepartmentScene.TouchLayer;
        var box = carriage.Object.AddComponent<BoxCollider>();
        // With the offset the box reaches from 0.4 below the carriage's origin to 1.2 above it,
        // which takes in the product's place at 0.55, so a touch there drags the carriage too.
        box.Size = new Vector2(2.2f, 1.6f);
        box.Offset = new Vector2(0, 0.4f);
        carriage.Object.AddComponent<SlicerCarriage>().slicer = slicer;
        slicer.place = carriage.Transform;
        // PutProduct parents the product to this point and slides it to local zero; as a child of
        // the carriage, the point carries the product along with each pass.
        slicer.placePoint = DeliKit.Child("PlacePoint", carriage.Transform, new Vector3(-0.1f, 0.55f, -0.1f)).Transform;

        CounterMachines.Power(slicer.power, "SlicerPower", "SlicerBtn", new Vector3(1.1f, -0.3f, -0.2f), 1.6f, body.Transform, slicer.TapBtn_OnOff);

        var arrow = DeliKit.Sprite("SizeArrow", ArtFolder + "SlicerArrow", new Vector3(1.1f, 0.6f, -0.2f), 7, body.Transform, 1.2f);
        // The arrow starts unturned, which matches the starting size 2 and its angle of 0. Taps
        // then go to size 3 at -40 degrees, size 1 at 40, and back to 2.
        slicer.arrowe = arrow.Transform;
        DeliKit.Tappable(arrow.Object, slicer.TapToArrowe, new Vector2(0.8f, 0.8f));
        return slicer;
    }
}
