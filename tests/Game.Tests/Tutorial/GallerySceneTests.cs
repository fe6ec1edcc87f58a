/*
 * Builds the hint gallery as a scene, runs it for three seconds and checks that its four tutorials
 * show their fingers, that four fingers are alive in the pool and that nothing reached Warning
 * level.
 */
using Engine;
using Vumo_Tutorials;

namespace Game.Tests.Tutorial;

public class GallerySceneTests
{
    [Fact]
    public void The_gallery_plays_its_hints_without_complaint()
    {
        using var host = GameRun.StartHints(scenes: l => l.Add(FingerHintGallery.sceneName, FingerHintGallery.Build));
        host.LoadScene(FingerHintGallery.sceneName);
        host.Run(3.0);
        var gallery = SceneObject.FindFirst<FingerHintGallery>()!;
        Assert.Equal(4, gallery.Tutorials.Count);
        Assert.All(gallery.Tutorials, t => Assert.True(t.GetFinger!.Shown()));
        Assert.Equal(4, GameRun.LiveFingers().Select(f => f).Distinct().Count());
        Assert.DoesNotContain(host.LogCapture.Entries, e => e.level >= LogLevel.Warning);
    }
}
