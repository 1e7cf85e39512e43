using Engine;
using Engine.UI;
using Game.Enemy;

namespace Content.Enemies;

/// <summary>The floating health bar template: a world-space canvas that always faces the camera, 1.6 m wide near by.</summary>
public static class EnemyHealthBar
{
    /// <summary>Canvas units per metre.</summary>
    public const float UnitsPerMetre = 100f;
    public static readonly Vector2 Size = new(160f, 22f);

    public static GameObject Build()
    {
        var go = new GameObject("EnemyCarHealsUi", typeof(RectTransform), typeof(Canvas));
        var canvas = go.GetComponent<Canvas>()!;
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = canvas.rectTransform;
        rt.sizeDelta = Size;
        rt.localScale = new Vector3(1f / UnitsPerMetre);
        var group = go.AddComponent<CanvasGroup>();
        // Fades in when the bar is bound to its car.
        group.alpha = 0f;
        group.blocksRaycasts = false;
        group.interactable = false;
        var view = go.AddComponent<HealthBarView>();

        var theme = new UiTheme();
        // Everything drawn sits under one node whose group fades the bar out when the camera is right at it.
        var body = UiBuilder.Fill("Body", rt);
        view.nearFade = body.gameObject.AddComponent<CanvasGroup>();
        view.nearFade.blocksRaycasts = false;
        var frame = UiBuilder.Fill("Frame", body).gameObject.AddComponent<Image>();
        frame.sprite = theme.Box;
        frame.type = Image.Type.Sliced;
        frame.color = new Color(0.05f, 0.05f, 0.07f, 0.85f);
        frame.raycastTarget = false;

        var sliderRt = UiBuilder.Node("Slider", body, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-6f, -6f));
        var fillArea = UiBuilder.Fill("Fill Area", sliderRt);
        var fillRt = UiBuilder.Fill("Fill", fillArea);
        var fill = fillRt.gameObject.AddComponent<Image>();
        fill.sprite = theme.Box;
        fill.type = Image.Type.Sliced;
        fill.raycastTarget = false;
        var slider = sliderRt.gameObject.AddComponent<Slider>();
        slider.fillRect = fillRt;
        slider.interactable = false;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        slider.SetValueWithoutNotify(1f);

        var bar = go.AddComponent<EnemyCarHeals>();
        bar.canvasGroup = group;
        bar.slider = slider;
        bar.fill = fill;
        fill.color = bar.fullColor;
        return go;
    }
}
