/*
 * Keeps the between-scene offers and asks them during a scene change. The list is built on first
 * use by scanning assemblies for marked classes; later registrations join it, and it is sorted
 * ascending by priority. GetOfferToShow and CheckAllOffers walk it backwards, so the highest
 * priority comes first and invalid offers can be removed on the way. The former only reports a
 * priority, which GetFadeType may store in the shared state; the latter lets offers act and
 * records the suspended and previous scenes.
 */
using System.Reflection;
using Kavra.ADS.Core;

namespace Kavra.SceneManagement;

public abstract partial class SceneLoaderBase
{
    /// <summary>
    /// Adds an assembly whose classes marked with <see cref="InitializeSceneOfferAttribute"/> the loader creates by
    /// itself. The framework's own assembly is always scanned; only assemblies given here are searched besides it.
    /// </summary>
    public static void AddOfferAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var s = S;
        if (s.offerAssemblies.Contains(assembly)) return;
        s.offerAssemblies.Add(assembly);
        // Before the first scan it is enough to remember the assembly; afterwards it must be
        // scanned here, because the full scan does not run again.
        if (s.offers_list is not null)
        {
            ScanOffers(assembly, s.offers_list);
            SortOffers(s.offers_list);
        }
    }

    /// <summary>The registered offers, ascending by priority; null before the first registration.</summary>
    public static List<ISceneOffer>? OffersList
    {
        get
        {
            // Reading this does not trigger the scan, and the caller receives the live list, not a
            // copy.
            var list = S.offers_list;
            if (list is { Count: > 0 }) SortOffers(list);
            return list;
        }
    }

    private static List<ISceneOffer> Offers
    {
        get
        {
            var s = S;
            if (s.offers_list is null) InitializeSceneOffers(s);
            return s.offers_list!;
        }
    }

    private static void InitializeSceneOffers(State s)
    {
        var list = new List<ISceneOffer>(4);
        // Stored before scanning so that an offer whose constructor uses the offer methods finds
        // this list instead of starting the scan again.
        s.offers_list = list;
        // A separate list, without duplicates, keeps classes from being created twice and lets a
        // constructor call AddOfferAssembly without breaking the loop.
        var assemblies = new List<Assembly> { typeof(SceneLoaderBase).Assembly };
        foreach (var a in s.offerAssemblies) if (!assemblies.Contains(a)) assemblies.Add(a);
        foreach (var a in assemblies) ScanOffers(a, list);
        SortOffers(list);
        Channel.Log("Initialize Scene Offers count: " + list.Count);
    }

    private static void ScanOffers(Assembly assembly, List<ISceneOffer> list)
    {
        Type[] types;
        try
        {
            // Throws if even one type cannot be loaded; the whole assembly is then logged and
            // skipped.
            types = assembly.GetTypes();
        }
        catch (Exception e)
        {
            Channel.Exception("create offer", e);
            return;
        }
        foreach (var type in types)
        {
            // The attribute is not looked up on base classes, so a subclass must carry it itself.
            if (!type.IsDefined(typeof(InitializeSceneOfferAttribute), false)) continue;
            try
            {
                // Needs a parameterless constructor, which may be private. A failure costs only
                // this class; the loop goes on.
                var instance = Activator.CreateInstance(type, nonPublic: true);
                if (instance is not ISceneOffer offer)
                {
                    Channel.Error("Offer " + type.FullName + " are not ISceneOffer");
                    continue;
                }
                if (offer.IsEmpty()) continue;
                list.Add(offer);
            }
            catch (Exception e)
            {
                // Reflection wraps a constructor's exception, so the inner one is logged to show
                // the real cause.
                Channel.Exception("create offer", e is TargetInvocationException { InnerException: { } inner } ? inner : e);
            }
        }
    }

    /// <summary>
    /// List.Sort is not stable: offers of equal priority may come out in either order.
    /// </summary>
    private static void SortOffers(List<ISceneOffer> list) => list.Sort(static (a, b) => a.priority.CompareTo(b.priority));

    public static void AddOffer(ISceneOffer offer)
    {
        if (offer is null || offer.IsEmpty()) return;
        // The getter may run the first scan, so marked offers are already present when this one is
        // added.
        var list = Offers;
        if (list.Contains(offer)) return;
        list.Add(offer);
        SortOffers(list);
        Channel.Log("Add Scene Offer: " + offer.GetType().Name + ":" + offer.OfferScene());
    }

    public static void RemoveOffer(ISceneOffer? offer)
    {
        if (offer is null) return;
        var list = Offers;
        Channel.Log("Remove Scene Offer: " + offer.GetType().Name + ":" + offer.OfferScene());
        list.Remove(offer);
    }

    public static void RemoveOffers<T>()
    {
        var list = Offers;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is not T) continue;
            LogOffer(list, i, "Remove Scene Offer: ");
            list.RemoveAt(i);
        }
    }

    public static T? FindOffer<T>() where T : class
    {
        var list = Offers;
        // The ascending order means the match with the lowest priority is returned.
        foreach (var o in list) if (o is T t) return t;
        return null;
    }

    private static void LogOffer(List<ISceneOffer> list, int index, string message)
    {
        // Checked first so that a disabled channel costs neither the string nor the call to
        // OfferScene.
        if (!Channel.IsEnabled()) return;
        var offer = list[index];
        Channel.Log(message + offer.GetType().Name + ":" + offer.OfferScene());
    }

    /// <summary>The priority of the highest advert-like offer that can be shown now, or 0; no offer acts.</summary>
    internal static int GetOfferToShow(string current_scene, string? target_scene = null)
    {
        var list = Offers;
        if (list.Count == 0)
        {
            Channel.Log("Check Scene Offers skipped, offers not found");
        }
        else
        {
            for (int i = list.Count - 1; i >= 0; i--)
            {
                // Calls into an offer may shrink the list. If five entries become two while i is
                // 4, indexes 3 and 2 are skipped and the walk resumes at 1.
                if (i >= list.Count) continue;
                var offer = list[i];
                try
                {
                    if (!offer.IsValid())
                    {
                        LogOffer(list, i, "Check Scene Offers removed invalid: ");
                        list.RemoveAt(i);
                        continue;
                    }
                    if (offer.type && offer.CanBeShown(current_scene, target_scene)) return offer.priority;
                }
                catch (Exception e)
                {
                    // An offer that throws is passed over but stays in the list.
                    Channel.Exception("offer", e);
                }
            }
        }
        Channel.Log("All Offers are checked and skipped");
        return 0;
    }

    /// <summary>One pass of asking the offers, highest priority first, until one answers something other than Skipped.</summary>
    internal static OfferReply CheckAllOffers(string current_scene, string target_scene)
    {
        var s = S;
        var list = Offers;
        if (list.Count == 0)
        {
            Channel.Log("Check Scene Offers skipped, offers not found");
        }
        else
        {
            Channel.Log("Check Scene Offers found: " + list.Count);
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (i >= list.Count) continue;
                var offer = list[i];
                OfferReply reply;
                try
                {
                    if (!offer.IsValid())
                    {
                        LogOffer(list, i, "Check Scene Offers removed invalid: ");
                        list.RemoveAt(i);
                        continue;
                    }
                    // Offers that are not advert-like are asked directly. Advert-like ones need a
                    // non-child audience and CanBeShown; failing that, one is still asked if its
                    // priority equals the value GetFadeType last stored.
                    if (!offer.type)
                        reply = offer.TryShow(current_scene, target_scene);
                    else if (!AdsInterop.isChildrenAudience && offer.CanBeShown(current_scene, target_scene))
                        reply = offer.TryShow(current_scene, target_scene);
                    else if (offer.priority == s.priority)
                        reply = offer.TryShow(current_scene, target_scene);
                    else
                        continue;
                }
                catch (Exception e)
                {
                    Channel.Exception("offer", e);
                    continue;
                }
                // TryShow may have removed entries, so the index used for logging is clamped; it
                // becomes -1 when the list is now empty.
                int at = Math.Min(i, list.Count - 1);
                switch (reply)
                {
                    case OfferReply.ShownNoAds:
                        if (at >= 0) LogOffer(list, at, "Scene Offer redirect to " + GetTargetSceneName() + ": ");
                        // Keeps the scene the change was heading for, since the redirect replaces
                        // the handler's target.
                        s.suspended_scene = target_scene;
                        TrySetPreviousSceneName(current_scene);
                        return OfferReply.ShownNoAds;
                    case OfferReply.ShowWithAds:
                        s.suspended_scene = null;
                        if (at >= 0) LogOffer(list, at, "Scene Offer Shown with Ads: ");
                        TrySetPreviousSceneName(current_scene);
                        return OfferReply.ShowWithAds;
                }
            }
        }
        s.suspended_scene = null;
        TrySetPreviousSceneName(current_scene);
        Channel.Log("All Offers are checked and skipped");
        return OfferReply.Skipped;
    }

    private static bool TrySetPreviousSceneName(string scene)
    {
        // An offer's own scene is not recorded. Going from Menu through an offer's scene to Game
        // leaves Menu as the previous scene, because leaving the offer's scene returns false here.
        foreach (var o in Offers)
            if (o.OfferScene() is { } own && own == scene) return false;
        S.previous_scene = scene;
        return true;
    }
}
