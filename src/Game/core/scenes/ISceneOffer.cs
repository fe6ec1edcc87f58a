namespace Vumo.SceneManagement;

/// <summary>
/// Something that may step into a scene transition once the screen is covered: a dialog in its own scene, an
/// interstitial advert, preparation the target scene needs. The offers are asked from the highest priority down
/// until one does not skip.
/// </summary>
public interface ISceneOffer
{
    /// <summary>The offer has nothing to offer in this build; an empty offer never enters the list.</summary>
    bool IsEmpty();

    /// <summary>Whether the offer may stay listed; an invalid one is removed at the next check.</summary>
    bool IsValid();

    /// <summary>Higher is asked first.</summary>
    int priority { get; }

    OfferReply TryShow(string current_scene, string target_scene);

    IEnumerable<string>? ScenesList();

    /// <summary>The offer's own scene, or null when it has none.</summary>
    string? OfferScene();
}
