namespace Kavra;

/// <summary>Something the scene loader asks while the screen is dark during a scene change, highest priority first.</summary>
public interface ISceneOffer
{
    /// <summary>Nothing to offer in this build; never registered.</summary>
    bool IsEmpty();
    /// <summary>May stay registered; an invalid offer is removed at the next pass.</summary>
    bool IsValid();
    int priority { get; }
    OfferReply TryShow(string current_scene, string target_scene);
    /// <summary>Consulted by the loader for advert-like offers only.</summary>
    bool CanBeShown(string current_scene, string? target_scene = null);
    IEnumerable<string>? ScenesList();
    /// <summary>The offer's own scene, or null.</summary>
    string? OfferScene();
    /// <summary>True for an advert-like offer (one that shows ads).</summary>
    bool type { get; }
}
