using System.Numerics;

namespace Ovarek.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen. Positions are pixels with the origin at the bottom left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, int TapCount = 1)
{
    public float DeltaTime { get; init; }
}

public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Period, Comma, Slash,
    MouseLeft, MouseRight, MouseMiddle,
}

/// <summary>Feeds the input state at the start of every frame (the desktop host maps mouse and keyboard here).</summary>
public interface IInputSource
{
    void Poll(InputState state);
}

/// <summary>The input of the current frame. Touches are given anew every frame; keys are held until released.</summary>
public sealed class InputState
{
    readonly HashSet<Key> held = [];
    readonly HashSet<Key> heldLastFrame = [];
    readonly List<Touch> touches = [];
    readonly List<Touch> nextTouches = [];
    readonly System.Text.StringBuilder typed = new();
    readonly System.Text.StringBuilder nextTyped = new();

    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;
    public Vector2 MousePosition { get; set; }
    public Vector2 ScrollDelta { get; set; }
    /// <summary>Characters typed this frame, for text fields.</summary>
    public string TypedText { get; private set; } = "";

    internal void BeginFrame()
    {
        heldLastFrame.Clear();
        heldLastFrame.UnionWith(held);
        pressedThisFrame.Clear();
        pressedThisFrame.UnionWith(pressedNext);
        pressedNext.Clear();
        releasedThisFrame.Clear();
        releasedThisFrame.UnionWith(releasedNext);
        releasedNext.Clear();
        touches.Clear();
        touches.AddRange(nextTouches);
        nextTouches.Clear();
        if (nextTyped.Length > 0 || TypedText.Length > 0)
        {
            TypedText = nextTyped.ToString();
            nextTyped.Clear();
        }
        ScrollDelta = nextScroll;
        nextScroll = Vector2.Zero;
    }

    readonly HashSet<Key> pressedThisFrame = [];
    readonly HashSet<Key> pressedNext = [];
    readonly HashSet<Key> releasedThisFrame = [];
    readonly HashSet<Key> releasedNext = [];
    Vector2 nextScroll;

    /// <summary>Sets the touches of the next frame (or of this frame, when called by an input source in its poll).</summary>
    public void SetTouches(params Touch[] frameTouches)
    {
        nextTouches.Clear();
        nextTouches.AddRange(frameTouches);
    }

    /// <summary>Called by an input source during its poll: the touches of the frame being polled.</summary>
    public void SetCurrentTouches(IEnumerable<Touch> frameTouches)
    {
        touches.Clear();
        touches.AddRange(frameTouches);
    }

    public void SetKey(Key key, bool down)
    {
        if (down)
        {
            if (held.Add(key)) pressedNext.Add(key);
        }
        else if (held.Remove(key))
        {
            releasedNext.Add(key);
        }
    }

    /// <summary>Called by an input source during its poll: key changes that belong to the frame being polled.</summary>
    public void SetKeyNow(Key key, bool down)
    {
        if (down)
        {
            if (held.Add(key)) pressedThisFrame.Add(key);
        }
        else if (held.Remove(key))
        {
            releasedThisFrame.Add(key);
        }
    }

    /// <summary>Called by an input source during its poll: a key that went down since the last poll, whether or not
    /// it is still down. It counts as held for this frame (so that a quick Ctrl+A is a chord), and the next poll
    /// releases it unless it is still down then. A key already held was let go and pressed again.</summary>
    public void PressKeyNow(Key key)
    {
        if (held.Remove(key)) releasedThisFrame.Add(key);
        held.Add(key);
        pressedThisFrame.Add(key);
    }

    public void Type(string text) => nextTyped.Append(text);
    public void TypeNow(string text) => TypedText += text;
    public void Scroll(Vector2 delta) => nextScroll += delta;
    public void ScrollNow(Vector2 delta) => ScrollDelta += delta;

    public bool GetKey(Key key) => held.Contains(key);
    public bool GetKeyDown(Key key) => pressedThisFrame.Contains(key);
    public bool GetKeyUp(Key key) => releasedThisFrame.Contains(key);
}

/// <summary>The current loop's input.</summary>
public static class Input
{
    static InputState S => FrameLoop.Current.Input;

    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.Touches[index];
    public static IReadOnlyList<Touch> Touches => S.Touches;
    public static Vector2 MousePosition => S.MousePosition;
    public static Vector2 ScrollDelta => S.ScrollDelta;
    public static string TypedText => S.TypedText;
    public static bool GetKey(Key key) => S.GetKey(key) && !Taken(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key) && !Taken(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key) && !Taken(key);

    /// <summary>The frame's keys as they are, for the text field that has the keyboard.</summary>
    internal static InputState Unfiltered => S;

    /// <summary>A focused text field has the keyboard: what is typed there walks no camera and presses no
    /// shortcut elsewhere. The mouse buttons stay with everyone.</summary>
    static bool Taken(Key key) =>
        key is not (Key.MouseLeft or Key.MouseRight or Key.MouseMiddle) && Ui.EventSystem.Current.FocusedInput is not null;
}
