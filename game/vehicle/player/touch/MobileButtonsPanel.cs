/*
 * Slides a panel vertically between two heights. Open and Close only set the target and swap the
 * visible button; Update does the moving, so a call in mid-slide turns the panel round from where
 * it is.
 */
using Engine;
using Engine.UI;

namespace Tarvo;

/// <summary>A sliding panel of extra HUD buttons: its open button slides it to <see cref="OpenY"/>, its close button back to <see cref="CloseY"/>.</summary>
public class MobileButtonsPanel : Component
{
    public float CloseY;
    public float OpenY;
    /// <summary>Canvas units per second.</summary>
    public float OpenCloseSpeed = 1000f;
    public Button? OpenButton;
    public Button? CloseButton;
    public RectTransform? RectTR;
    public float TargetY;

    protected override void Start()
    {
        RectTR ??= transform as RectTransform;
        OpenButton?.onClick.AddListener(Open);
        CloseButton?.onClick.AddListener(Close);
        SetButtons(open: false);
        // Start puts the panel at its closed height without a slide, and undoes an Open called
        // earlier.
        TargetY = CloseY;
        if (RectTR is not null) RectTR.anchoredPosition = RectTR.anchoredPosition with { Y = CloseY };
    }

    public void Open() { TargetY = OpenY; SetButtons(open: true); }

    public void Close() { TargetY = CloseY; SetButtons(open: false); }

    private void SetButtons(bool open)
    {
        if (OpenButton is not null && OpenButton) OpenButton.gameObject.SetActive(!open);
        if (CloseButton is not null && CloseButton) CloseButton.gameObject.SetActive(open);
    }

    protected override void Update()
    {
        if (RectTR is null) return;
        var p = RectTR.anchoredPosition;
        // The exact comparison works because MoveTowards lands on the target without overshooting;
        // at 1000 units per second, a 0.02 s frame moves 20 units.
        if (p.Y == TargetY) return;
        RectTR.anchoredPosition = p with { Y = Mathf.MoveTowards(p.Y, TargetY, OpenCloseSpeed * Time.deltaTime) };
    }
}
