using System.Numerics;

namespace Ovarek.Engine;

/// <summary>Shapes that never move, merged into one mesh with their colours in the vertices, so that a scene of
/// many boxes costs one draw. The shapes match the primitive meshes: the box 1 across, the plane 10×10 in x-z.</summary>
public sealed class MeshBatch
{
    readonly List<Vector3> positions = [];
    readonly List<Color> colors = [];
    readonly List<int> indices = [];

    /// <summary>The unit box's faces: the outward normal and the two edges that span the face.</summary>
    public static IReadOnlyList<(Vector3 Normal, Vector3 U, Vector3 V)> BoxFaces { get; } =
    [
        (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
    ];

    /// <summary>A soft fixed light baked into vertex colours, so shapes read without a lighting shader.</summary>
    public static Color Shade(Vector3 normal)
    {
        var light = Vector3.Normalize(new Vector3(0.35f, 0.85f, -0.4f));
        float d = MathF.Max(Vector3.Dot(Vector3.Normalize(normal), light), 0f);
        float s = 0.55f + 0.45f * d;
        return new Color(s, s, s);
    }

    /// <summary>The unit box through <paramref name="toBatch"/>, each face shaded by the light from its own
    /// (untransformed) side, as the primitive cube is.</summary>
    public void AddBox(Matrix4x4 toBatch, Color color)
    {
        foreach (var (n, u, v) in BoxFaces)
        {
            var c = n * 0.5f;
            var s = Shade(n);
            Quad(toBatch, new Color(color.R * s.R, color.G * s.G, color.B * s.B, color.A),
                c - u * 0.5f - v * 0.5f, c + u * 0.5f - v * 0.5f, c + u * 0.5f + v * 0.5f, c - u * 0.5f + v * 0.5f);
        }
    }

    /// <summary>The 10×10 plane through <paramref name="toBatch"/>, unshaded like the primitive plane.</summary>
    public void AddPlane(Matrix4x4 toBatch, Color color) =>
        Quad(toBatch, color, new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 0, 5), new Vector3(-5, 0, 5));

    void Quad(Matrix4x4 toBatch, Color color, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        int first = positions.Count;
        foreach (var p in (ReadOnlySpan<Vector3>)[a, b, c, d])
        {
            positions.Add(Vector3.Transform(p, toBatch));
            colors.Add(color);
        }
        indices.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
    }

    public ModelMesh ToMesh(string name)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        if (positions.Count == 0) min = max = Vector3.Zero;
        return new ModelMesh { Name = name, Positions = positions.ToArray(), Colors = colors.ToArray(), Indices = indices.ToArray(), Min = min, Max = max };
    }
}
