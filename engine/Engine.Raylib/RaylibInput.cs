using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ovarek.Engine.Raylib;

/// <summary>Mouse and keyboard as touches: the left button is the first finger. Holding Ctrl while dragging adds a
/// second finger mirrored about the press point (a pinch when dragging towards or away from it, a twist when
/// circling it); Ctrl with the wheel pinches in steps.</summary>
public sealed class RaylibInput : IInputSource
{
    static readonly (KeyboardKey rl, Key key)[] KeyMap = BuildKeyMap();
    bool down;
    Vector2 last;
    Vector2 pivot;
    bool twoFinger;
    Vector2 lastSecond;
    float wheelPinch;
    int wheelFrames;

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

        foreach (var (rl, key) in KeyMap) state.SetKeyNow(key, RL.IsKeyDown(rl));
        state.SetKeyNow(Key.MouseLeft, RL.IsMouseButtonDown(MouseButton.Left));
        state.SetKeyNow(Key.MouseRight, RL.IsMouseButtonDown(MouseButton.Right));

        var typed = new System.Text.StringBuilder();
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed()) typed.Append(char.ConvertFromUtf32(c));
        if (typed.Length > 0) state.TypeNow(typed.ToString());

        float wheel = RL.GetMouseWheelMove();
        bool ctrl = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl);
        var touches = new List<Touch>(2);

        if (!down && wheel != 0 && ctrl)
        {
            // A wheel notch becomes a short two-finger pinch around the pointer.
            wheelPinch = wheel;
            wheelFrames = 0;
        }
        else if (wheel != 0) state.ScrollNow(new Vector2(0, wheel));

        if (wheelPinch != 0 && !down)
        {
            float spread0 = 60f + wheelFrames * 6f * MathF.Sign(wheelPinch);
            float spread1 = spread0 + 6f * MathF.Sign(wheelPinch);
            var phase = wheelFrames == 0 ? TouchPhase.Began : wheelFrames >= 4 ? TouchPhase.Ended : TouchPhase.Moved;
            touches.Add(new Touch(0, pos + new Vector2(-spread1, 0), new Vector2(-(spread1 - spread0), 0), phase));
            touches.Add(new Touch(1, pos + new Vector2(spread1, 0), new Vector2(spread1 - spread0, 0), phase));
            wheelFrames++;
            if (phase == TouchPhase.Ended) wheelPinch = 0;
            state.SetCurrentTouches(touches);
            return;
        }

        bool pressed = RL.IsMouseButtonDown(MouseButton.Left);
        if (pressed && !down)
        {
            down = true;
            pivot = pos;
            twoFinger = ctrl;
            touches.Add(new Touch(0, pos, Vector2.Zero, TouchPhase.Began));
            if (twoFinger)
            {
                lastSecond = pivot - (pos - pivot) - new Vector2(40, 0);
                touches.Add(new Touch(1, lastSecond, Vector2.Zero, TouchPhase.Began));
            }
        }
        else if (pressed)
        {
            var delta = pos - last;
            touches.Add(new Touch(0, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            if (twoFinger)
            {
                var second = pivot - (pos - pivot) - new Vector2(40, 0);
                touches.Add(new Touch(1, second, second - lastSecond, second == lastSecond ? TouchPhase.Stationary : TouchPhase.Moved));
                lastSecond = second;
            }
        }
        else if (down)
        {
            down = false;
            touches.Add(new Touch(0, pos, pos - last, TouchPhase.Ended));
            if (twoFinger) touches.Add(new Touch(1, lastSecond, Vector2.Zero, TouchPhase.Ended));
            twoFinger = false;
        }
        last = pos;
        state.SetCurrentTouches(touches);
    }
}
