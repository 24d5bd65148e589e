using System.Numerics;

namespace Ovarek.Engine;

/// <summary>A tap at a window pixel (origin at the top left) on a given frame.</summary>
public readonly record struct ScriptedTap(Vector2 Pixel, int Frame);

/// <summary>A key held down from one frame to another (both included).</summary>
public readonly record struct ScriptedKeyHold(Key Key, int FromFrame, int ToFrame);

/// <summary>Adds taps and key holds at given frames to another input source, so that a window run can walk and
/// press a control without a person: a tap's finger goes down on its frame and up on the next.</summary>
public sealed class ScriptedInput(IInputSource inner, IReadOnlyList<ScriptedTap> taps, IReadOnlyList<ScriptedKeyHold> holds, Func<int> screenHeight) : IInputSource
{
    int frame;

    public void Poll(InputState state)
    {
        inner.Poll(state);
        foreach (var tap in taps)
        {
            var at = new Vector2(tap.Pixel.X, screenHeight() - tap.Pixel.Y);
            if (frame == tap.Frame) state.SetCurrentTouches([new Touch(0, at, Vector2.Zero, TouchPhase.Began)]);
            else if (frame == tap.Frame + 1) state.SetCurrentTouches([new Touch(0, at, Vector2.Zero, TouchPhase.Ended)]);
        }
        foreach (var hold in holds)
            if (frame >= hold.FromFrame && frame <= hold.ToFrame) state.SetKeyNow(hold.Key, true);
        frame++;
    }
}
