using Vumo.Audio;

namespace Vumo;

/// <summary>The game's group names on play requests.</summary>
public static class AudioHandlerExtensions
{
    /// <summary>The group of that name, or none (logged) when the settings configure none.</summary>
    public static AudioStreamContainer? Container(this StreamGroup type) => AudioControllerBase.GetGroup((int)type);

    public static AudioHandler Group(this AudioHandler request, StreamGroup group = StreamGroup.FX) => request.Group((int)group);

    public static AudioHandler SetGroup(this AudioHandler request, StreamGroup group = StreamGroup.FX) => request.Group((int)group);
}
