/*
 * Turns plain arrays into raylib meshes: each shape method works out its vertices and indices,
 * then hands them to Build, which copies them into native memory and uploads them to the GPU. The
 * upload needs a current GL context, so the window must be open first. Stored z is negated, so a
 * mesh only comes out right when drawn with a matrix from Convert.ToRaylib. Cube, Sphere and
 * Cylinder bake a shade per normal into the vertex colours, while Quad and Plane stay white.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Ovarek.Engine.Raylib;

/// <summary>Builds and uploads raylib meshes from plain arrays (positions in the scene's local frame; the draw
/// matrix does the handedness change).</summary>
public static unsafe class MeshBuilder
{
    /// <summary>
    /// Optional arrays, when given, need an entry for each position.
    /// </summary>
    public static Raylib_cs.Mesh Build(Vector3[] positions, Vector3[]? normals, Vector2[]? uvs, Color[]? colors, int[] indices)
    {
        if (positions.Length > ushort.MaxValue) throw new ArgumentException("A mesh holds at most 65535 vertices.", nameof(positions));
        // Whole triangles only: 7 indices count as 2 triangles.
        var mesh = new Raylib_cs.Mesh { VertexCount = positions.Length, TriangleCount = indices.Length / 3 };
        mesh.Vertices = (float*)NativeMemory.Alloc((nuint)(positions.Length * 3 * sizeof(float)));
        for (int i = 0; i < positions.Length; i++)
        {
            // Mirror z here so that the mirrored draw matrix puts the vertex back where the scene has it.
            mesh.Vertices[i * 3] = positions[i].X;
            mesh.Vertices[i * 3 + 1] = positions[i].Y;
            mesh.Vertices[i * 3 + 2] = -positions[i].Z;
        }
        // Without normals the pointer stays null, whereas texture coordinates and colours below
        // get defaults of zero and white.
        if (normals is not null)
        {
            mesh.Normals = (float*)NativeMemory.Alloc((nuint)(positions.Length * 3 * sizeof(float)));
            for (int i = 0; i < positions.Length; i++)
            {
                mesh.Normals[i * 3] = normals[i].X;
                mesh.Normals[i * 3 + 1] = normals[i].Y;
                // Normals are mirrored like the positions, so that they keep pointing out of the
                // same side of the surface.
                mesh.Normals[i * 3 + 2] = -normals[i].Z;
            }
        }
        mesh.TexCoords = (float*)NativeMemory.Alloc((nuint)(positions.Length * 2 * sizeof(float)));
        for (int i = 0; i < positions.Length; i++)
        {
            var uv = uvs is null ? Vector2.Zero : uvs[i];
            mesh.TexCoords[i * 2] = uv.X;
            mesh.TexCoords[i * 2 + 1] = uv.Y;
        }
        mesh.Colors = (byte*)NativeMemory.Alloc((nuint)(positions.Length * 4));
        for (int i = 0; i < positions.Length; i++)
        {
            var c = Convert.ToRaylib(colors is null ? Color.White : colors[i]);
            mesh.Colors[i * 4] = c.R;
            mesh.Colors[i * 4 + 1] = c.G;
            mesh.Colors[i * 4 + 2] = c.B;
            mesh.Colors[i * 4 + 3] = c.A;
        }
        mesh.Indices = (ushort*)NativeMemory.Alloc((nuint)(indices.Length * sizeof(ushort)));
        // The narrowing is unchecked; the vertex limit at the top is what keeps every valid index
        // within 16 bits.
        for (int i = 0; i < indices.Length; i++) mesh.Indices[i] = (ushort)indices[i];
        // Uploads as static data. The call writes the GPU buffer ids into the struct, so only the
        // struct as it stands afterwards is drawable.
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    public static Color Shade(Vector3 normal) => MeshBatch.Shade(normal);

    /// <summary>
    /// One unit wide and high, facing -z, which is towards a viewer looking along +z.
    /// </summary>
    public static Raylib_cs.Mesh Quad()
    {
        var p = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0) };
        var n = Enumerable.Repeat(-Vector3.UnitZ, 4).ToArray();
        // Rows of engine textures run top to bottom, so v = 0 is the top edge.
        var uv = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) };
        // With z mirrored, these run counter-clockwise seen from the side the normal points to.
        return Build(p, n, uv, null, [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>
    /// Ten by ten units at y = 0 with its normal up; v = 0 lies along the z = 5 edge.
    /// </summary>
    public static Raylib_cs.Mesh Plane()
    {
        var p = new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 0, 5), new Vector3(-5, 0, 5) };
        var n = Enumerable.Repeat(Vector3.UnitY, 4).ToArray();
        var uv = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) };
        return Build(p, n, uv, null, [0, 2, 1, 0, 3, 2]);
    }

    /// <summary>
    /// Faces share no vertices, because a corner needs a different normal, shade and texture
    /// coordinate on each face.
    /// </summary>
    public static Raylib_cs.Mesh Cube()
    {
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uvs = new List<Vector2>();
        var col = new List<Color>();
        var idx = new List<int>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Taken before the corners are added, so it is this face's first vertex: the second
            // face has b = 4 and indexes 4, 5, 6 and 4, 6, 7.
            int b = pos.Count;
            var c = n * 0.5f;
            pos.AddRange([c - u * 0.5f - v * 0.5f, c + u * 0.5f - v * 0.5f, c + u * 0.5f + v * 0.5f, c - u * 0.5f + v * 0.5f]);
            for (int i = 0; i < 4; i++) { nor.Add(n); col.Add(Shade(n)); }
            uvs.AddRange([new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0)]);
            idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        foreach (var (n, u, v) in MeshBatch.BoxFaces) Face(n, u, v);
        return Build(pos.ToArray(), nor.ToArray(), uvs.ToArray(), col.ToArray(), idx.ToArray());
    }

    /// <summary>
    /// Diameter 1. Both counts must be at least 1, as zero makes the angles NaN. The grid has
    /// (rings + 1) * (slices + 1) vertices, 425 by default; 255 by 255 gives 65536, which Build
    /// rejects.
    /// </summary>
    public static Raylib_cs.Mesh Sphere(int rings = 16, int slices = 24)
    {
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uvs = new List<Vector2>();
        var col = new List<Color>();
        var idx = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // The last column repeats the first position with u = 1, so the texture does not run
            // backwards across the seam.
            for (int s = 0; s <= slices; s++)
            {
                float th = 2 * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                pos.Add(n * 0.5f);
                nor.Add(n);
                col.Add(Shade(n));
                uvs.Add(new Vector2((float)s / slices, (float)r / rings));
            }
        }
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < slices; s++)
            {
                // b is the vertex below a on the next ring: with 24 slices, r = 1 and s = 2 give a
                // = 27 and b = 52.
                int a = r * (slices + 1) + s, b = a + slices + 1;
                // At each pole a ring collapses to a point, so one triangle of each pair there has
                // no area.
                idx.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        }

        return Build(pos.ToArray(), nor.ToArray(), uvs.ToArray(), col.ToArray(), idx.ToArray());
    }

    /// <summary>
    /// An open tube without caps, radius 0.5 and y from -1 to 1.
    /// </summary>
    public static Raylib_cs.Mesh Cylinder(int slices = 24)
    {
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var col = new List<Color>();
        var idx = new List<int>();
        for (int s = 0; s <= slices; s++)
        {
            float th = 2 * MathF.PI * s / slices;
            var n = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            pos.Add(n * 0.5f + new Vector3(0, -1, 0));
            pos.Add(n * 0.5f + new Vector3(0, 1, 0));
            nor.Add(n); nor.Add(n);
            col.Add(Shade(n)); col.Add(Shade(n));
        }
        for (int s = 0; s < slices; s++)
        {
            // Bottom vertices are even and top ones odd. The repeated closing pair spares a wrap:
            // the last of 24 segments uses 46 to 49 of 50 vertices.
            int a = s * 2;
            idx.AddRange([a, a + 1, a + 2, a + 2, a + 1, a + 3]);
        }
        return Build(pos.ToArray(), nor.ToArray(), null, col.ToArray(), idx.ToArray());
    }
}
