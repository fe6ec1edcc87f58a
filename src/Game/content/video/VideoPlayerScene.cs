/*
 * Builds the video scene's objects in code and wires them to one VideoPlayback. Build makes the
 * camera, then a switched-off holder with the player and the playback, then a canvas whose overlay
 * and buttons it stores in the playback's fields. Button makes each clickable image and ties its
 * click to a playback method. Switching the holder on comes last.
 */
using System.Numerics;
using Engine;
using Vumo.SceneManagement;

namespace Vumo.Video;

/// <summary>The video scene: a full-screen player, a darkening overlay and the skip and restart buttons.</summary>
public static class VideoPlayerScene
{
    public static void Build(SceneBuildContext ctx)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        camera.ClearColor = Color.Black;
        cam.AddComponent<AudioListener>();

        var holder = new SceneObject("VideoPlayback");
        // Stays off until the fields below are set, because the playback's Start gives up at once
        // when its player is null.
        holder.SetActive(false);
        var video = holder.AddComponent<VideoPlayer>();
        video.FullScreen = true;
        var playback = holder.AddComponent<VideoPlayback>();
        playback.player = video;

        var canvas = CanvasConstructor.CreateCanvas("VideoCanvas", RenderMode.Overlay, out var canvasRect);
        canvas.GetComponent<CanvasScaler>()!.UseScaleWithScreen(new Vector2(1920, 1080), ScreenMatchMode.Expand);
        var overlay = CanvasConstructor.AddObject("Overlay", canvasRect.Transform, out _, new Vector4(0, 0, 1, 1), new Rect(0, 0, 0, 0));
        var overlayImage = overlay.AddComponent<Image>();
        overlayImage.Color = new Color(0, 0, 0, 0);
        overlayImage.RaycastTarget = false;
        playback.overlay = overlayImage;
        // The -55 offsets repeat VideoPlayback.skipCorner, where Animate returns this button after
        // a restart, so change both together.
        playback.skipBtnRect = Button(canvasRect, "Skip", "BtnSkip", new Vector4(1, 1, 1, 1), new Rect(-55, -55, VideoPlayback.normalSize, VideoPlayback.normalSize), playback.SkipVideo);
        // Zero size keeps the button unseen until the queue ends and Animate grows it to
        // middleSize, 150 by 150.
        playback.restartBtnRect = Button(canvasRect, "Restart", "BtnRestart", new Vector4(0.5f, 0.5f, 0.5f, 0.5f), new Rect(-100, 0, 0, 0), playback.RestartVideo);
        holder.SetActive(true);
    }

    private static UiRect Button(UiRect canvas, string name, string art, Vector4 anchor, Rect rect, Action click)
    {
        var o = CanvasConstructor.AddObject(name, canvas.Transform, out var r, anchor, rect);
        var image = o.AddComponent<Image>();
        image.Sprite = EngineContext.Current.Assets.LoadFile<Sprite>("Art/ui/" + art);
        image.PreserveAspect = true;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(click);
        return r;
    }
}
