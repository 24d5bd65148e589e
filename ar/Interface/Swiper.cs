/*
 * Remembers where the first touch began and, when that touch ends, lets IsDownSwipe judge the
 * whole movement; a match goes through DownSwipe to the UIManager found in Start.
 */
using System.Numerics;
using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>A downward swipe closes the place-label panel.</summary>
public sealed class Swiper : Component
{
    public const float MinDistance = 150f;

    public UIManager? uiManager;
    Vector2 start;

    public override void Start() => uiManager = SceneLookup.OnManager<UIManager>();

    public override void Update()
    {
        if (Input.TouchCount < 1) return;
        var touch = Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began) start = touch.Position;
        else if (touch.Phase == TouchPhase.Ended && IsDownSwipe(start, touch.Position)) DownSwipe();
    }

    /// <summary>Longer than 150 px along one axis and pointing down within 30° of the vertical.</summary>
    public static bool IsDownSwipe(Vector2 from, Vector2 to)
    {
        var move = to - from;
        if (MathF.Abs(move.X) <= MinDistance && MathF.Abs(move.Y) <= MinDistance) return false;
        var direction = move.Length() > 1e-5f ? Vector2.Normalize(move) : Vector2.Zero;
        // A downward move has a negative Y, and 0.5 is the sine of 30°. A move of (60, -200) gives
        // X of about 0.29 and passes; (150, -200) gives 0.6 and fails.
        return direction.Y < 0 && direction.X > -0.5f && direction.X < 0.5f;
    }

    public void DownSwipe() => uiManager?.DownSwipe();
    public void LeftSwipe() { }
    public void RightSwipe() { }
}
