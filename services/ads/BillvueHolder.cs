using Engine;
using Engine.UI;
using Platform.Ads;

namespace Vornak;

/// <summary>Keeps taps on the user interface from reaching the billboards under it: placements take clicks only when no UI object is hit.</summary>
public class BillvueHolder : Component
{
    public List<BillboardPlacement> billvuePlacements = new();

    protected override void Start()
    {
        BillboardSdk.camera = Camera.main;
        billvuePlacements = GetComponentsInChildren<BillboardPlacement>().Where(p => p.isActiveAndEnabled).ToList();
    }

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        bool overUi = true;
        if (EventSystem.current is { } es)
        {
            var hits = new List<RaycastResult>();
            var m = Input.mousePosition;
            es.RaycastAll(new PointerEventData { position = new Vector2(m.X, m.Y) }, hits);
            int ui = LayerMask.NameToLayer("UI");
            overUi = hits.Any(h => h.gameObject is { } g && g.layer == ui);
        }
        foreach (var p in billvuePlacements) p.clickInteraction = !overUi;
    }
}
