/*
 * Gives UI tests a known screen, text measurer and clipboard, and helpers that act as a user
 * would. The settings are static and shared by the whole process, so the constructor sets them for
 * each test and Dispose puts the clipboard and screen size back. Each helper queues input and then
 * steps the loop, so its effect is there when it returns.
 */
using System.Numerics;
using Ovarek.Engine.Tests.Core;
using Ovarek.Engine.Ui;

namespace Ovarek.Engine.Tests.Ui;

/// <summary>A 540×960 screen (half the reference resolution), the approximate text widths, a clipboard of its own,
/// and taps and keys driven through the loop's input.</summary>
public abstract class UiTest : LoopTest
{
    protected const double Frame = 1.0 / 60;
    protected readonly MemoryClipboard Clipboard = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this still catches the clipboard that
    /// was in place before the test's own.
    /// </summary>
    readonly IClipboard oldClipboard = Platform.Clipboard;

    protected UiTest()
    {
        Screen.Width = 540;
        Screen.Height = 960;
        TextMeasurer.Current = new ApproximateTextMeasurer();
        Platform.Clipboard = Clipboard;
    }

    public override void Dispose()
    {
        Platform.Clipboard = oldClipboard;
        Screen.Width = 540;
        Screen.Height = 960;
        base.Dispose();
    }

    protected static Vector2 CentreOf(Component c) => c.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>
    /// Press and release get a frame each, because SetTouches describes the state for one step.
    /// </summary>
    protected void Tap(Vector2 at)
    {
        Loop.Input.SetTouches(new Touch(0, at, Vector2.Zero, TouchPhase.Began));
        Loop.Step(Frame);
        Loop.Input.SetTouches(new Touch(0, at, Vector2.Zero, TouchPhase.Ended));
        Loop.Step(Frame);
    }

    protected void Tap(Component c) => Tap(CentreOf(c));

    /// <summary>Presses, moves in steps of ten pixels to <paramref name="to"/>, releases.</summary>
    protected void Drag(Vector2 from, Vector2 to)
    {
        Loop.Input.SetTouches(new Touch(0, from, Vector2.Zero, TouchPhase.Began));
        Loop.Step(Frame);
        var last = from;
        // 100 pixels give 10 steps and 95 also give 10, each slightly shorter. If both points are
        // equal there are no steps, so the division by steps is never reached.
        int steps = (int)MathF.Ceiling(Vector2.Distance(from, to) / 10f);
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, (float)i / steps);
            Loop.Input.SetTouches(new Touch(0, p, p - last, TouchPhase.Moved));
            Loop.Step(Frame);
            last = p;
        }
        Loop.Input.SetTouches(new Touch(0, to, Vector2.Zero, TouchPhase.Ended));
        Loop.Step(Frame);
    }

    /// <summary>
    /// The held keys go down first and come up last, so they are down in the frame that sees the
    /// key. The second step lets the loop see the releases.
    /// </summary>
    protected void Press(Key key, params Key[] held)
    {
        foreach (var h in held) Loop.Input.SetKey(h, true);
        Loop.Input.SetKey(key, true);
        Loop.Step(Frame);
        Loop.Input.SetKey(key, false);
        foreach (var h in held) Loop.Input.SetKey(h, false);
        Loop.Step(Frame);
    }

    protected void Type(string text)
    {
        Loop.Input.Type(text);
        Loop.Step(Frame);
    }

    protected static Canvas NewCanvas(string name = "Canvas", int sortingOrder = 0) => UiBuilder.Canvas(name, sortingOrder);
}

public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
}

/// <summary>Counts clicks that reach its object.</summary>
public sealed class ClickCounter : Component, IPointerClickHandler
{
    public int Clicks;
    public void OnPointerClick(PointerEventData data) => Clicks++;
    public void Count() => Clicks++;
}
