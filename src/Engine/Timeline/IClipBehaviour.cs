namespace Engine;

/// <summary>
/// What a clip does while a timeline runs over it. <see cref="OnPlay"/> when playback enters the clip (or resumes
/// inside it); <see cref="OnPause"/> when playback leaves it, pauses or stops, or the player is disabled or
/// destroyed, so anything a clip started (a sound) always ends; <see cref="PrepareFrame"/> before each frame while
/// the clip is under the play head, with the blend weight of its eases. An <see cref="TimelinePlayer.Evaluate"/>
/// alone passes <c>isPlayback</c> false and never calls <see cref="OnPlay"/>.
/// </summary>
public interface IClipBehaviour
{
    void OnPlay();
    void OnPause();
    void PrepareFrame(float weight, double delta, bool isPlayback);
}
