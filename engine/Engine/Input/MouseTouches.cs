using System.Numerics;

namespace Ovarek.Engine;

/// <summary>Mouse as touches: the left button is the first finger. Holding Ctrl while dragging adds a second
/// finger mirrored about the press point (a pinch when dragging towards or away from it, a twist when circling
/// it); Ctrl with the wheel pinches in steps. A press released before the next frame still gives a touch that
/// begins and, a frame later, ends, so the quickest click is not lost.</summary>
public sealed class MouseTouches
{
    bool down;
    Vector2 last;
    Vector2 pivot;
    bool twoFinger;
    Vector2 lastSecond;
    float wheelPinch;
    int wheelFrames;

    /// <summary>This frame's touches.</summary>
    /// <param name="held">The left button is down now.</param>
    /// <param name="pressed">The left button went down since the last frame (it may be up again already).</param>
    /// <param name="scroll">Wheel movement that is a plain scroll, not a pinch.</param>
    public List<Touch> Next(Vector2 pos, bool held, bool pressed, bool ctrl, float wheel, out float scroll)
    {
        var touches = new List<Touch>(2);
        scroll = 0;
        if (!down && wheel != 0 && ctrl)
        {
            // A wheel notch becomes a short two-finger pinch around the pointer.
            wheelPinch = wheel;
            wheelFrames = 0;
        }
        else if (wheel != 0)
        {
            scroll = wheel;
        }

        if (wheelPinch != 0 && !down)
        {
            float spread0 = 60f + wheelFrames * 6f * MathF.Sign(wheelPinch);
            float spread1 = spread0 + 6f * MathF.Sign(wheelPinch);
            var phase = wheelFrames == 0 ? TouchPhase.Began : wheelFrames >= 4 ? TouchPhase.Ended : TouchPhase.Moved;
            touches.Add(new Touch(0, pos + new Vector2(-spread1, 0), new Vector2(-(spread1 - spread0), 0), phase));
            touches.Add(new Touch(1, pos + new Vector2(spread1, 0), new Vector2(spread1 - spread0, 0), phase));
            wheelFrames++;
            if (phase == TouchPhase.Ended) wheelPinch = 0;
            return touches;
        }

        if ((held || pressed) && !down)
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
        else if (held)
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
        return touches;
    }
}
