using System.Numerics;

namespace Ovarek.Engine.Ui;

public enum UiDrawKind
{
    /// <summary>A filled rectangle, rounded by <see cref="UiDrawCommand.CornerRadius"/>.</summary>
    Rect,
    /// <summary>A textured rectangle.</summary>
    Texture,
    /// <summary>A triangle fan around <see cref="UiDrawCommand.Points"/>[0], textured when a texture is given.</summary>
    Polygon,
    /// <summary>One run of text in one size; <see cref="UiDrawCommand.Rect"/> is its box, the glyphs hang from its top.</summary>
    Text,
    /// <summary>An arc of a ring inside <see cref="UiDrawCommand.Rect"/>, angles in degrees counter-clockwise from +x.</summary>
    Ring,
    /// <summary>Clips what follows to <see cref="UiDrawCommand.Rect"/> (canvas units) until the matching pop.</summary>
    PushClip,
    PopClip,
}

/// <summary>One drawing step. Geometry is in the element's own frame (y up); <see cref="Transform"/> takes it to
/// the canvas frame. The backend adds the canvas's own place on the screen or in the world.</summary>
public readonly struct UiDrawCommand
{
    public UiDrawKind Kind { get; init; }
    public Matrix3x2 Transform { get; init; }
    public Rect Rect { get; init; }
    public Color Color { get; init; }
    public float CornerRadius { get; init; }
    public Texture2D? Texture { get; init; }
    /// <summary>Texture coordinates 0..1 with v = 0 at the texture's top row.</summary>
    public Rect Uv { get; init; }
    public Vector2[]? Points { get; init; }
    public Vector2[]? PointUvs { get; init; }
    public string? Text { get; init; }
    public float FontSize { get; init; }
    public bool Bold { get; init; }
    public float InnerRadius { get; init; }
    public float StartAngle { get; init; }
    public float EndAngle { get; init; }

    /// <summary>Whether two commands draw the same (a texture's pixels aside, which carry their own version).</summary>
    public static bool Same(in UiDrawCommand a, in UiDrawCommand b) =>
        a.Kind == b.Kind && a.Transform == b.Transform && a.Rect == b.Rect && a.Color == b.Color
        && a.CornerRadius == b.CornerRadius && ReferenceEquals(a.Texture, b.Texture) && a.Uv == b.Uv
        && SamePoints(a.Points, b.Points) && SamePoints(a.PointUvs, b.PointUvs)
        && string.Equals(a.Text, b.Text, StringComparison.Ordinal) && a.FontSize == b.FontSize && a.Bold == b.Bold
        && a.InnerRadius == b.InnerRadius && a.StartAngle == b.StartAngle && a.EndAngle == b.EndAngle;

    static bool SamePoints(Vector2[]? a, Vector2[]? b) =>
        ReferenceEquals(a, b) || (a is not null && b is not null && a.AsSpan().SequenceEqual(b));
}

/// <summary>What one canvas draws this frame, back to front.</summary>
public sealed class UiDrawList
{
    readonly List<UiDrawCommand> commands = [];

    public IReadOnlyList<UiDrawCommand> Commands => commands;

    public void Add(in UiDrawCommand command) => commands.Add(command);

    public void Clear() => commands.Clear();

    /// <summary>Every string the list draws.</summary>
    public IEnumerable<string> Texts => commands.Where(c => c.Kind == UiDrawKind.Text && c.Text is not null).Select(c => c.Text!);
}
