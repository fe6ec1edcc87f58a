namespace Vumo.SceneManagement;

/// <summary>What an offer did when it was asked during a transition.</summary>
public enum OfferReply : byte
{
    /// <summary>Nothing happened; the next offer is asked.</summary>
    Skipped = 0,
    /// <summary>The offer redirected the transition to its own scene.</summary>
    ShownNoAds = 1,
    /// <summary>A full-screen advert is showing; the transition waits for it to close.</summary>
    ShowWithAds = 2,
}
