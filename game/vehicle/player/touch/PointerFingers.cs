using Engine;
using Engine.UI;

namespace Tarvo.UI;

/// <summary>
/// Which pointers count as fingers on a touch control. A touch is a finger for as long as it exists; the mouse
/// (pointer 0, a finger on the desktop) counts only while its left button is held, so a mouse that merely hovers
/// over the throttle does not press it.
/// </summary>
public static class PointerFingers
{
    public const int MousePointer = 0;

    public static bool IsDown(PointerEventData eventData)
        => eventData.pointerId != MousePointer || Input.GetMouseButton(0);
}
