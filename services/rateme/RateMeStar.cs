using Engine;
using Engine.UI;

namespace Game.Scripts.RateMe;

/// <summary>One star of the game's rate-me panel: a touch tells the panel its index; it shows its pressed or plain picture.</summary>
public class RateMeStar : Component, IPointerDownHandler
{
    public Image? starImage;
    public Sprite? pressedStarImage;
    public Sprite? unPressedStarImage;
    private int _index;

    public event Action<int>? OnClick;

    public int Index => _index;
    public bool IsPressed => starImage is not null && starImage.sprite == pressedStarImage;

    protected override void Awake() => starImage ??= GetComponent<Image>();

    public void OnPointerDown(PointerEventData eventData) => OnClick?.Invoke(_index);

    public void Init(int index) => _index = index;

    public void SetActive(bool active)
    {
        if (starImage is not null) starImage.sprite = active ? pressedStarImage : unPressedStarImage;
    }
}
