using Engine;
using Engine.Tasks;
using Engine.UI;

namespace Kavra;

/// <summary>
/// Shows its <see cref="plug"/> exactly while the network cannot be reached, looking again every second of real
/// time (so also while paused). With <see cref="forAssetBundlesOnly"/> it works only when the settings keep assets
/// in downloadable bundles.
/// </summary>
public class NoInternetPlug : Component, IPointerDownHandler
{
    public GameObject? plug;
    public bool forAssetBundlesOnly;
    private Coroutine? action;

    protected override void OnEnable()
    {
        if (forAssetBundlesOnly && !KavraSettings.settings.asset_bundle_storage_enabled) return;
        Refresh();
        action = this.InvokeRepeating(Refresh, 1f, realtime: true, undestroyable: false);
    }

    protected override void OnDisable()
    {
        DelayedCallHandler.StopDelayedCall(action);
        action = null;
    }

    public void Refresh()
    {
        if (plug is not null && plug) plug.SetActive(Application.internetReachability == NetworkReachability.NotReachable);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (action is null || action.IsDone || Application.internetReachability != NetworkReachability.NotReachable) return;
        EventSystem.current?.SetSelectedGameObject(gameObject);
    }
}
