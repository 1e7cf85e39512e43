namespace Engine.UI;

/// <summary>
/// The look a <see cref="UiBuilder"/> gives what it builds: colours, text sizes, the heights widgets ask of a layout,
/// spacing, and the reference resolution screens scale from. Change the fields before building; one theme may serve
/// many builders. The sprites are made on first use.
/// </summary>
public sealed class UiTheme
{
    public Vector2 ReferenceResolution = new(1280, 720);
    /// <summary>0 scales screens with the width, 1 with the height, in between blends.</summary>
    public float MatchWidthOrHeight = 0.5f;

    public Color Backdrop = new(0f, 0f, 0f, 0.55f);
    public Color Panel = new(0.09f, 0.1f, 0.14f, 0.92f);
    public Color RowEven = new(1f, 1f, 1f, 0.06f);
    public Color RowOdd = new(1f, 1f, 1f, 0.11f);
    public Color Text = new(0.95f, 0.96f, 0.98f);
    public Color MutedText = new(0.66f, 0.69f, 0.75f);
    public Color TextOnButton = Color.white;
    public Color Primary = new(0.93f, 0.52f, 0.12f);
    public Color Secondary = new(0.22f, 0.45f, 0.85f);
    public Color Neutral = new(0.36f, 0.38f, 0.44f);
    public Color Success = new(0.2f, 0.62f, 0.32f);
    public Color Danger = new(0.82f, 0.24f, 0.2f);
    public Color Track = new(0.24f, 0.26f, 0.31f);
    public Color Field = new(0.93f, 0.94f, 0.96f);
    public Color FieldText = new(0.1f, 0.1f, 0.12f);
    public Color Placeholder = new(0.5f, 0.5f, 0.54f);
    public Color Handle = Color.white;

    public int TitleSize = 34;
    public int TextSize = 22;
    public int SmallSize = 16;
    public int ButtonTextSize = 22;

    /// <summary>Heights (canvas units) that widgets ask of a column; outside a layout the caller places them.</summary>
    public float ButtonHeight = 56, ToggleHeight = 40, SliderHeight = 30, FieldHeight = 44, RowHeight = 44;
    public float Spacing = 10;
    public int Padding = 16;
    public int CornerRadius = 10;

    private Sprite? box, disc;
    public Sprite Box => box ??= UiSprites.RoundedBox(CornerRadius);
    public Sprite Disc => disc ??= UiSprites.Disc(32);

    public Color ToneColor(UiTone tone) => tone switch
    {
        UiTone.Secondary => Secondary,
        UiTone.Neutral => Neutral,
        UiTone.Success => Success,
        UiTone.Danger => Danger,
        _ => Primary,
    };
}
