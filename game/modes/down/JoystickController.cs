using Engine;
using Engine.UI;

namespace Game.Cars;

/// <summary>
/// An on-screen stick: a finger (or the held mouse) pressed or dragged on <see cref="background"/> gives
/// <see cref="InputVector"/>, its place relative to the centre over the background's half size (at most 1 long:
/// the rim is the full push), and moves <see cref="handle"/> there; letting go centres it. With no finger on it, the arrow keys and W A S D push
/// the stick to the rim on a desktop.
/// </summary>
public class JoystickController : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public RectTransform? background;
    public RectTransform? handle;

    private bool _pressed;

    public Vector2 InputVector { get; private set; }

    protected override void Start() => Centre();

    protected override void OnDisable()
    {
        _pressed = false;
        Centre();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _pressed = true;
        OnDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (background is null || !background) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(background, eventData.position, eventData.pressEventCamera, out var local)) return;
        var size = background.rect.size;
        if (size.X <= 0f || size.Y <= 0f) return;
        // Relative to the half size: a finger on the rim (or beyond) is the full push.
        Set(new Vector2(local.X / (size.X / 2f), local.Y / (size.Y / 2f)));
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        Centre();
    }

    protected override void Update()
    {
        if (_pressed) return;
        float x = Key(KeyCode.RightArrow, KeyCode.D) - Key(KeyCode.LeftArrow, KeyCode.A);
        float y = Key(KeyCode.UpArrow, KeyCode.W) - Key(KeyCode.DownArrow, KeyCode.S);
        if (x != 0f || y != 0f) Set(new Vector2(x, y));
        else if (InputVector != Vector2.Zero) Centre();
    }

    private static float Key(KeyCode a, KeyCode b) => Input.GetKey(a) || Input.GetKey(b) ? 1f : 0f;

    private void Set(Vector2 v)
    {
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        InputVector = v;
        if (handle is not null && handle && background is not null && background)
        {
            var size = background.rect.size;
            handle.anchoredPosition = new Vector2(v.X * size.X / 2f, v.Y * size.Y / 2f);
        }
    }

    private void Centre()
    {
        InputVector = Vector2.Zero;
        if (handle is not null && handle) handle.anchoredPosition = Vector2.Zero;
    }
}
