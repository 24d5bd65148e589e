using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ovarek.Engine.Raylib;

/// <summary>Keyboard and mouse from raylib; the mouse becomes touches through <see cref="MouseTouches"/>. Under X,
/// presses also come from <see cref="X11ButtonPresses"/>, since raylib's per-frame state loses the quickest click;
/// key presses come from raylib's queue of presses for the same reason.</summary>
public sealed class RaylibInput : IInputSource
{
    static readonly (KeyboardKey rl, Key key)[] KeyMap = BuildKeyMap();
    readonly MouseTouches mouse = new();
    readonly HashSet<KeyboardKey> pressedKeys = [];
    readonly X11ButtonPresses? rawPresses = X11ButtonPresses.TryOpen();

    static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var list = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Alpha0 + i));
        list.AddRange([
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equals), (KeyboardKey.Period, Key.Period),
            (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Slash, Key.Slash),
        ]);
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return list.ToArray();
    }

    public void Poll(InputState state)
    {
        int h = RL.GetScreenHeight();
        var m = RL.GetMousePosition();
        var pos = new Vector2(m.X, h - m.Y); // origin at the bottom left
        state.MousePosition = pos;

        // Presses queue up as they come: one pressed and released since the last frame (a quick tap, or one sent
        // by a tool) is missing from the key state but still in the queue.
        pressedKeys.Clear();
        for (var k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed()) pressedKeys.Add((KeyboardKey)k);
        foreach (var (rl, key) in KeyMap)
        {
            if (pressedKeys.Contains(rl)) state.PressKeyNow(key);
            else state.SetKeyNow(key, RL.IsKeyDown(rl));
        }
        state.SetKeyNow(Key.MouseLeft, RL.IsMouseButtonDown(MouseButton.Left));
        state.SetKeyNow(Key.MouseRight, RL.IsMouseButtonDown(MouseButton.Right));

        var typed = new System.Text.StringBuilder();
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed()) typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0) state.TypeNow(typed.ToString());

        float wheel = RL.GetMouseWheelMove();
        bool ctrl = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        // A click whose press and release both came since the last frame shows only in the raw events.
        bool quickPress = rawPresses?.TakeLeftPress() == true && RL.IsCursorOnScreen();
        bool pressed = RL.IsMouseButtonPressed(MouseButton.Left) || quickPress;
        var touches = mouse.Next(pos, RL.IsMouseButtonDown(MouseButton.Left), pressed, ctrl, wheel, out var scroll);
        if (scroll != 0) state.ScrollNow(new Vector2(0, scroll));
        state.SetCurrentTouches(touches);
    }
}
