/*
 * Merges a plane and a box into one mesh, then checks its vertex counts, bounds and colours. The
 * plane is added first, so its four vertices come first and the box's faces follow in groups of
 * four. The face loop works out each face's direction from its position alone and expects the
 * colour that MeshBatch.Shade gives for that direction.
 */
using System.Numerics;

namespace Ovarek.Engine.Tests.Rendering;

public class MeshBatchTests
{
    [Fact]
    public void Merged_shapes_keep_their_places_and_their_shaded_colours()
    {
        var batch = new MeshBatch();
        var brick = new Color(0.6f, 0.3f, 0.2f);
        var road = new Color(0.3f, 0.3f, 0.35f);
        // Scale comes before translation, so the offset itself is not scaled.
        batch.AddPlane(Matrix4x4.CreateScale(2, 1, 3) * Matrix4x4.CreateTranslation(0, 0, 20), road);
        batch.AddBox(Matrix4x4.CreateScale(8, 12, 16) * Matrix4x4.CreateTranslation(-9, 6, 2), brick);
        var mesh = batch.ToMesh("Street");

        // The box has 6 faces of 4 vertices each. Corners are not shared, because each face needs
        // its own shade.
        Assert.Equal(4 + 24, mesh.Positions.Length);
        Assert.Equal(mesh.Positions.Length, mesh.Colors.Length);
        Assert.Equal((2 + 12) * 3, mesh.Indices.Length);
        // Indices of the second shape have to be shifted past the vertices of the first.
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Positions.Length - 1));
        // The plane spans 20 × 30 m around z = 20; the box 8 × 12 × 16 around (-9, 6, 2).
        Assert.Equal(new Vector3(-13, 0, -6), mesh.Min);
        // The bounds mix both shapes: x = 10 and z = 35 come from the plane and y = 12 from the
        // box's roof, while the minimum x is -9 - 4 = -13.
        Assert.Equal(new Vector3(10, 12, 35), mesh.Max);
        var plane = mesh.Positions[..4];
        Assert.Equal(new Vector3(-10, 0, 5), Vector3.Min(Vector3.Min(plane[0], plane[1]), Vector3.Min(plane[2], plane[3])));
        Assert.All(mesh.Colors[..4], c => Assert.Equal(road, c));

        // Each face is shaded by the light from the side it really faces: the roof most, the floor least.
        Color Tinted(Vector3 n) { var s = MeshBatch.Shade(n); return new Color(brick.R * s.R, brick.G * s.G, brick.B * s.B); }
        var centre = new Vector3(-9, 6, 2);
        var outwards = new List<Vector3>();
        for (int f = 0; f < 6; f++)
        {
            // Skips the plane's 4 vertices: face 0 is 4..8 and face 5 is 24..28.
            var face = mesh.Positions[(4 + f * 4)..(8 + f * 4)];
            var mid = (face[0] + face[1] + face[2] + face[3]) / 4 - centre;
            // Dividing by the half sizes 4, 6 and 8 turns a face's midpoint into a unit direction;
            // (0, 6, 0) becomes (0, 1, 0).
            var n = Vector3.Normalize(mid * new Vector3(1 / 4f, 1 / 6f, 1 / 8f));
            Assert.Equal(1f, MathF.Max(MathF.Abs(n.X), MathF.Max(MathF.Abs(n.Y), MathF.Abs(n.Z))), 4);
            Assert.All(mesh.Colors[(4 + f * 4)..(8 + f * 4)], c => Assert.Equal(Tinted(n), c));
            // Rounding removes float noise, so that equal directions compare equal in the distinct
            // count below.
            outwards.Add(Vector3.Round(n));
        }
        Assert.Equal(6, outwards.Distinct().Count());
        Assert.True(Tinted(Vector3.UnitY).R > Tinted(-Vector3.UnitY).R);
    }
}
