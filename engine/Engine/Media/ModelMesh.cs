using System.Numerics;

namespace Ovarek.Engine;

/// <summary>One drawable part of a model: triangles with one material, in the scene frame (left-handed, y up).
/// Triangles wind clockwise seen from their front; a renderer that mirrors one axis into a right-handed frame
/// sees them counter-clockwise. Uv (0, 0) is the top-left of the texture, matching its rows top to bottom.</summary>
public sealed class ModelMesh
{
    public string Name { get; init; } = "";
    public Vector3[] Positions { get; init; } = [];
    /// <summary>One a vertex, or empty when the model has none (the renderer then shades flat).</summary>
    public Vector3[] Normals { get; init; } = [];
    /// <summary>One a vertex, or empty.</summary>
    public Vector2[] Uvs { get; init; } = [];
    /// <summary>One a vertex with the light already in them (merged static shapes), or empty for shading by
    /// the normals.</summary>
    public Color[] Colors { get; init; } = [];
    /// <summary>Three a triangle, each below the vertex count.</summary>
    public int[] Indices { get; init; } = [];
    public string MaterialName { get; init; } = "";
    /// <summary>The base colour, multiplied with the texture where there is one.</summary>
    public Color Color { get; init; } = Color.White;
    public Texture2D? Texture { get; init; }
    /// <summary>Corners of the box around the vertices, in the node's frame.</summary>
    public Vector3 Min { get; init; }
    public Vector3 Max { get; init; }

    public int TriangleCount => Indices.Length / 3;
}
