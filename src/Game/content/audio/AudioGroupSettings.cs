using System.Globalization;

namespace Vumo.Audio;

/// <summary>One sound group's settings, held in the settings' <c>audio_groups</c>; the array index is the group index.</summary>
public partial struct AudioGroupSettings
{
    public const int FX = 0;
    public const int VOICE = 1;
    public const int MUSIC = 2;

    /// <summary>Music-like groups keep playing through a scene change.</summary>
    public bool isMusicLike;
    /// <summary>The group's initial solo flag.</summary>
    public bool isSoloGroup;
    /// <summary>A fixed factor on every volume of the group.</summary>
    public float volume_multiplier;

    public AudioGroupSettings(bool isMusicLike, bool isSoloGroup, float volume_multiplier)
    {
        this.isMusicLike = isMusicLike;
        this.isSoloGroup = isSoloGroup;
        this.volume_multiplier = volume_multiplier;
    }

    /// <summary>The group's name: "FX", "VOICE", "MUSIC", else "Id " and the index.</summary>
    public static string GetDefaultNameGroup(int index) => index switch
    {
        FX => "FX",
        VOICE => "VOICE",
        MUSIC => "MUSIC",
        _ => "Id " + index.ToString(CultureInfo.InvariantCulture),
    };
}
