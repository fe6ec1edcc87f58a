using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Vumo.SceneManagement;

public partial class SceneLoaderBase
{
    /// <summary>The scene offers in ascending order of priority (walked from the end); null until first used.</summary>
    internal static List<ISceneOffer>? offers_list => S.offers_list;

    /// <summary>Adds an offer at run time; an empty one is ignored and one already listed is not added again.</summary>
    public static void AddOffer(ISceneOffer offer)
    {
        if (offer == null || offer.IsEmpty()) return;
        var list = CheckOffers();
        if (list.Contains(offer)) return;
        list.Add(offer);
        SortOffers(list);
        VumoDebug.SceneLoader.Log("Add Scene Offer: " + Describe(offer));
    }

    public static void RemoveOffer(ISceneOffer? offer)
    {
        var list = S.offers_list;
        if (offer == null || list == null) return;
        if (list.Remove(offer)) VumoDebug.SceneLoader.Log("Remove Scene Offer: " + Describe(offer));
    }

    /// <summary>Removes every offer of type T.</summary>
    public static void RemoveOffers<T>() where T : ISceneOffer
    {
        var list = S.offers_list;
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is not T) continue;
            var offer = list[i];
            list.RemoveAt(i);
            VumoDebug.SceneLoader.Log("Remove Scene Offer: " + Describe(offer));
        }
    }

    /// <summary>The first offer of type T in list order (lowest priority first), or null.</summary>
    public static T? FindOffer<T>() where T : class, ISceneOffer
    {
        foreach (var offer in CheckOffers())
            if (offer is T t) return t;
        return null;
    }

    /// <summary>
    /// The offer check of a transition: asks the offers from the highest priority down until one does not skip.
    /// A redirect (<see cref="OfferReply.ShownNoAds"/>) has already made the offer's scene the target and puts the
    /// requested target aside; an advert (<see cref="OfferReply.ShowWithAds"/>) makes the transition wait for it.
    /// Whatever the reply, the scene being left becomes the previous scene unless it is an offer's own scene.
    /// </summary>
    public static OfferReply CheckAllOffers(string current_scene, string target_scene)
    {
        var s = S;
        var list = CheckOffers();
        if (list.Count == 0)
        {
            VumoDebug.SceneLoader.Log("Check Scene Offers skipped, offers not found");
            return AllSkipped(current_scene);
        }
        VumoDebug.SceneLoader.Log("Check Scene Offers found: " + list.Count);
        for (int i = list.Count - 1; i >= 0; i--)
        {
            // An offer may add or remove offers while it is asked.
            if (i >= list.Count) continue;
            var offer = list[i];
            OfferReply reply;
            try
            {
                if (!offer.IsValid())
                {
                    VumoDebug.SceneLoader.Log("Check Scene Offers removed invalid: " + Describe(offer));
                    list.RemoveAt(i);
                    continue;
                }
                reply = offer.TryShow(current_scene, target_scene);
            }
            catch (Exception e)
            {
                // A faulty offer never stops a transition; it stays listed and is asked again next time.
                VumoDebug.SceneLoader.Exception("offer", e);
                continue;
            }
            if (reply == OfferReply.ShownNoAds)
            {
                VumoDebug.SceneLoader.Log("Scene Offer redirect to " + GetTargetSceneName() + ": " + Describe(offer));
                s.suspended_scene = target_scene;
                UpdatePreviousScene(list, current_scene);
                return OfferReply.ShownNoAds;
            }
            if (reply == OfferReply.ShowWithAds)
            {
                s.suspended_scene = null;
                VumoDebug.SceneLoader.Log("Scene Offer Shown with Ads: " + Describe(offer));
                UpdatePreviousScene(list, current_scene);
                return OfferReply.ShowWithAds;
            }
        }
        return AllSkipped(current_scene);
    }

    private static OfferReply AllSkipped(string current_scene)
    {
        var s = S;
        s.suspended_scene = null;
        UpdatePreviousScene(s.offers_list!, current_scene);
        VumoDebug.SceneLoader.Log("All Offers are checked and skipped");
        return OfferReply.Skipped;
    }

    private static void UpdatePreviousScene(List<ISceneOffer> list, string current_scene)
    {
        foreach (var offer in list)
        {
            string? scene;
            try { scene = offer.OfferScene(); }
            catch (Exception e)
            {
                VumoDebug.SceneLoader.Exception("offer", e);
                continue;
            }
            if (scene == current_scene) return;
        }
        S.previous_scene = current_scene;
    }

    /// <summary>The offer list, built on first use from the marked classes of the game's own code.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = global::Engine.TrimmingReasons.OwnAssembliesScanned)]
    [UnconditionalSuppressMessage("Trimming", "IL2062", Justification = global::Engine.TrimmingReasons.OwnAssembliesScanned)]
    private static List<ISceneOffer> CheckOffers()
    {
        var s = S;
        if (s.offers_list != null) return s.offers_list;
        var list = new List<ISceneOffer>(4);
        s.offers_list = list;
        Type[] types;
        try { types = typeof(SceneLoaderBase).Assembly.GetTypes(); }
        catch (Exception e)
        {
            VumoDebug.SceneLoader.Exception("create offer", e);
            types = Type.EmptyTypes;
        }
        foreach (var type in types)
        {
            try
            {
                if (!type.IsDefined(typeof(InitializeSceneOfferAttribute), inherit: false)) continue;
                object? made = Activator.CreateInstance(type, nonPublic: true);
                if (made is not ISceneOffer offer)
                {
                    VumoDebug.SceneLoader.Error("Offer " + type.FullName + " are not ISceneOffer");
                    continue;
                }
                if (offer.IsEmpty()) continue;
                list.Add(offer);
            }
            catch (Exception e)
            {
                VumoDebug.SceneLoader.Exception("create offer", e is TargetInvocationException { InnerException: { } inner } ? inner : e);
            }
        }
        if (list.Count > 0) SortOffers(list);
        VumoDebug.SceneLoader.Log("Initialize Scene Offers count: " + list.Count);
        return list;
    }

    // Stable, so offers of equal priority keep the order in which they came.
    private static void SortOffers(List<ISceneOffer> list)
    {
        var sorted = list.Select((o, i) => (o, i)).OrderBy(x => x.o.priority).ThenBy(x => x.i).Select(x => x.o).ToArray();
        list.Clear();
        list.AddRange(sorted);
    }

    private static string Describe(ISceneOffer offer)
    {
        string? scene;
        try { scene = offer.OfferScene(); }
        catch (Exception) { scene = null; }
        return offer.GetType().Name + ":" + scene;
    }
}
