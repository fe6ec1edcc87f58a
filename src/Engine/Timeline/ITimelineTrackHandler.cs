namespace Engine;

/// <summary>Plays the clips of one track type: told when a timeline's track is set up, and makes each clip's behaviour.</summary>
public interface ITimelineTrackHandler
{
    /// <summary>Runs when a player takes the timeline up (its first play or evaluation, and after a data change).</summary>
    void OnTrackEnabled(TimelineTrack track, TimelinePlayer player);

    /// <summary>The clip's behaviour, or null for a clip that does nothing.</summary>
    IClipBehaviour? CreateBehaviour(TimelineClip clip, TimelineTrack track, TimelinePlayer player);
}
