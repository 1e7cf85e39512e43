/*
 * Turns Raylib's polled keyboard and mouse state into changes on an InputState. Poll compares each
 * mapped key and button with what it last reported, kept in held and mouseHeld, and forwards only
 * the differences; pointer, wheel and typed text are passed on directly. ReleaseAll works on the
 * same two arrays, so the next Poll starts from a released state. Poll also empties Raylib's key
 * and character queues, so another reader in the same frame would find them empty.
 */
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// Copies what Raylib polled (at the end of the previous frame) into the runtime's input state: key presses and
/// releases, mouse buttons, pointer position (turned to bottom-left origin), wheel and typed text.
/// </summary>
internal sealed class RaylibInput
{
    /// <summary>
    /// The position in this table is also the index into held, so the order may change but must
    /// stay fixed while running.
    /// </summary>
    private static readonly (KeyboardKey raylib, KeyCode key)[] Keys = BuildKeys();
    private readonly bool[] held = new bool[Keys.Length];
    private readonly bool[] mouseHeld = new bool[3];

    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Insert, KeyCode.Insert),
            (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.PageUp, KeyCode.PageUp),
            (KeyboardKey.PageDown, KeyCode.PageDown), (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.Pause, KeyCode.Pause),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.Apostrophe, KeyCode.Quote), (KeyboardKey.Comma, KeyCode.Comma), (KeyboardKey.Minus, KeyCode.Minus),
            (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.LeftBracket, KeyCode.LeftBracket),
            (KeyboardKey.Backslash, KeyCode.Backslash), (KeyboardKey.RightBracket, KeyCode.RightBracket),
            (KeyboardKey.Grave, KeyCode.BackQuote),
            (KeyboardKey.KpDecimal, KeyCode.KeypadPeriod), (KeyboardKey.KpDivide, KeyCode.KeypadDivide),
            (KeyboardKey.KpMultiply, KeyCode.KeypadMultiply), (KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
            (KeyboardKey.KpAdd, KeyCode.KeypadPlus), (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
        };
        // The loops count both enums up in step, so they need each run to be contiguous and in the
        // same order on both sides: i = 2 pairs C with C, and Three would come from Zero + 3.
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return list.ToArray();
    }

    /// <summary>The engine key for a Raylib key, or <see cref="KeyCode.None"/>.</summary>
    internal static KeyCode Map(KeyboardKey key)
    {
        // A linear scan in which the first match wins; keys missing from the table fall through to
        // None.
        foreach (var (r, k) in Keys) if (r == key) return k;
        return KeyCode.None;
    }

    private readonly HashSet<KeyboardKey> queued = new();

    public void Poll(InputState input, int screenHeight)
    {
        // Raylib queues every press, even one released again before the poll; the key state alone would lose it.
        queued.Clear();
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed()) queued.Add(k);
        for (int i = 0; i < Keys.Length; i++)
        {
            bool down = Raylib.IsKeyDown(Keys[i].raylib);
            // A tap that began and ended between two polls: the key is up, was not held, yet is
            // queued. Press and release are sent together, in that order, and held stays false. A
            // key still down takes the ordinary path below.
            if (!down && !held[i] && queued.Contains(Keys[i].raylib))
            {
                input.SetKey(Keys[i].key, true);
                input.SetKey(Keys[i].key, false);
                held[i] = false;
                continue;
            }
            // Only a change is sent, so a key held for ten polls gives one press, and one release
            // when it comes up.
            if (down != held[i])
            {
                held[i] = down;
                input.SetKey(Keys[i].key, down);
            }
        }
        for (int b = 0; b < 3; b++)
        {
            bool down = Raylib.IsMouseButtonDown((MouseButton)b);
            if (down != mouseHeld[b])
            {
                mouseHeld[b] = down;
                input.SetKey(KeyCode.Mouse0 + b, down);
            }
        }
        var mouse = Raylib.GetMousePosition();
        // Raylib measures Y from the top: with a height of 720, a pointer at 700 becomes 20.
        input.MousePosition = new Vector2(mouse.X, screenHeight - mouse.Y);
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.AddScroll(wheel);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            // ConvertFromUtf32 throws on surrogates and on values above 0x10FFFF, so those are
            // dropped; code points above 0xFFFF arrive as two chars.
            if (c is >= 0 and <= 0x10FFFF && c is < 0xD800 or > 0xDFFF) input.AddText(char.ConvertFromUtf32(c));
        }
        // Raylib's character queue carries printable text only, so editing keys are added as
        // control characters. Backspace repeats while held, Enter does not.
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) input.AddText("\b");
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) input.AddText("\n");
    }

    /// <summary>Releases everything held (the window lost focus; its key-up events will not come).</summary>
    public void ReleaseAll(InputState input)
    {
        // Clearing held along with the key keeps both in agreement; a key still down at the next
        // Poll is reported as a new press.
        for (int i = 0; i < Keys.Length; i++)
            if (held[i]) { held[i] = false; input.SetKey(Keys[i].key, false); }
        for (int b = 0; b < 3; b++)
            if (mouseHeld[b]) { mouseHeld[b] = false; input.SetKey(KeyCode.Mouse0 + b, false); }
    }
}
