/*
 * Turns the bytes of a .glb into engine model data in two stages. Read checks size and header and
 * lets SharpGLTF parse and validate, then a Reader made for that one call walks the node tree
 * depth first. Nodes pull in their meshes, meshes their materials and materials their images, so
 * data that the chosen scene does not reach is not converted. Caches keyed by logical index let a
 * shared mesh, material or image be converted once, and one running byte total limits what the
 * file may expand to. An exception ends the read, so no partial model is returned.
 */
using System.Buffers.Binary;
using System.Numerics;
using SharpGLTF.Schema2;
using SharpGLTF.Validation;
using GltfNode = SharpGLTF.Schema2.Node;

namespace Ovarek.Engine;

/// <summary>Reads binary glTF 2.0 (.glb) into <see cref="ModelData"/>: triangle meshes with positions, normals,
/// first uv set and indices; the node hierarchy with its poses; base colour and an embedded PNG or JPEG base
/// colour texture. The file is data only: nothing in it is run, and nothing outside the file is opened (an image
/// outside it is skipped, a buffer outside it is an error). glTF's right-handed frame becomes the scene's
/// left-handed one by mirroring x. Every failure is an <see cref="InvalidDataException"/> that says what is wrong.</summary>
public static class GlbReader
{
    /// <summary>
    /// ModelBundleCache also falls back to this value for its own limit, so changing it moves both.
    /// </summary>
    public const long DefaultMaxBytes = 64L * 1024 * 1024;

    const uint Magic = 0x46546C67;
    /// <summary>
    /// Bounds the recursion of Node, because a stack overflow in .NET cannot be caught and would
    /// end the process. The roots are depth 0, so depth 128 passes and 129 is refused.
    /// </summary>
    const int MaxDepth = 128;

    public static ModelData Read(byte[] data, long maxBytes = DefaultMaxBytes)
    {
        // A null array is a caller's mistake and raises ArgumentNullException, which TryRead does
        // not catch either.
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length > maxBytes) throw new InvalidDataException($"The model is {data.Length} bytes, more than the limit of {maxBytes}.");
        // 20 bytes are the 12-byte file header plus the first chunk's 8-byte header. The check
        // also keeps the two header reads below, at offsets 0 and 4, inside the array.
        if (data.Length < 20) throw new InvalidDataException("The model is too short to be a binary glTF file.");
        if (BinaryPrimitives.ReadUInt32LittleEndian(data) != Magic) throw new InvalidDataException("The model is not a binary glTF file.");
        uint version = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(4));
        if (version != 2) throw new InvalidDataException($"The model is glTF version {version}; only 2 is read.");

        // Collects the names the parser asks for outside the file, so that a parse failure can
        // report the first of them.
        var outside = new List<string>();
        ModelRoot root;
        try
        {
            // Anything the file names outside itself reads as empty; buffers among them are refused below.
            var context = ReadContext.Create(uri =>
            {
                lock (outside) outside.Add(uri);
                return ArraySegment<byte>.Empty;
            });
            context.Validation = ValidationMode.Strict;
            using var stream = new MemoryStream(data, writable: false);
            root = context.ReadBinarySchema2(stream);
        }
        catch (Exception e) when (e is not (OutOfMemoryException or InvalidDataException))
        {
            // Once an outside name has been asked for, it explains the failure better than the
            // library's own message. InvalidDataException passes the filter unchanged, and running
            // out of memory is not reported as a malformed model.
            throw new InvalidDataException(outside.Count > 0
                ? $"The model refers to data outside the file ({outside[0]}), which is not loaded."
                : $"The model is malformed: {e.Message}", e);
        }
        try
        {
            // Conversion has its own try because outside names are no longer a cause of failure
            // here: an outside image is only skipped, so blaming one for a later error would
            // mislead.
            return new Reader(root, data.Length).Read();
        }
        catch (Exception e) when (e is not (OutOfMemoryException or InvalidDataException))
        {
            throw new InvalidDataException($"The model is malformed: {e.Message}", e);
        }
    }

    /// <summary>
    /// Turns only InvalidDataException into a false result with its message; on failure the model
    /// is null, on success the error is null.
    /// </summary>
    public static bool TryRead(byte[] data, out ModelData? model, out string? error, long maxBytes = DefaultMaxBytes)
    {
        try
        {
            model = Read(data, maxBytes);
            error = null;
            return true;
        }
        catch (InvalidDataException e)
        {
            model = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Holds the state of a single read. The caches are keyed by indices that mean something only
    /// within this root, and the visited set and byte total are not reset, so an instance serves
    /// one call of Read.
    /// </summary>
    sealed class Reader(ModelRoot root, long fileLength)
    {
        readonly Dictionary<int, Texture2D?> images = new();
        readonly Dictionary<int, (Color Color, Texture2D? Texture, string Name)> materials = new();
        readonly Dictionary<int, IReadOnlyList<ModelMesh>> meshes = new();
        readonly List<Texture2D> textures = [];
        // Accessors and images may share data, so what a file expands to is bounded separately from its size.
        readonly long budget = fileLength * 8 + (16L << 20);
        readonly HashSet<int> visited = [];
        long spent;

        public ModelData Read()
        {
            // Extensions that a file merely uses are let through; those it declares as required
            // are refused, since the model could not be shown correctly without them.
            if (root.ExtensionsRequired.Any())
                throw new InvalidDataException($"The model requires extensions that are not supported: {string.Join(", ", root.ExtensionsRequired)}.");
            // A .glb has one embedded binary chunk, which belongs to the first buffer, so a second
            // buffer is refused.
            if (root.LogicalBuffers.Count > 1)
                throw new InvalidDataException("The model refers to buffers outside the file, which are not loaded.");

            // Falls back from the default scene to the first one, and for a file without scenes to
            // the nodes that have no parent.
            var scene = root.DefaultScene ?? root.LogicalScenes.FirstOrDefault();
            var rootNodes = scene is not null
                ? scene.VisualChildren.ToList()
                : root.LogicalNodes.Where(n => n.VisualParent is null).ToList();
            // ToList runs the whole walk here, which fills textures before the model is handed out
            // and keeps conversion errors inside the caller's try.
            return new ModelData(rootNodes.Select(n => Node(n, 0)).ToList(), textures);
        }

        ModelNode Node(GltfNode n, int depth)
        {
            if (depth > MaxDepth) throw new InvalidDataException("The model's node tree is too deep.");
            // Each node may be reached once, so the result stays a tree and a cycle cannot
            // recurse.
            if (!visited.Add(n.LogicalIndex)) throw new InvalidDataException($"Node {n.LogicalIndex} is used twice.");

            var matrix = n.LocalMatrix;
            if (!Matrix4x4.Decompose(matrix, out var s, out var r, out var t))
            {
                // A degenerate matrix (a zero scale hides a node): keep its translation and lengths.
                t = matrix.Translation;
                // The row lengths are the scale along each axis: rows (0,0,0), (0,2,0), (0,0,2)
                // give a scale of (0,2,2). Lengths carry no sign and the rotation is dropped.
                s = new Vector3(new Vector3(matrix.M11, matrix.M12, matrix.M13).Length(),
                    new Vector3(matrix.M21, matrix.M22, matrix.M23).Length(), new Vector3(matrix.M31, matrix.M32, matrix.M33).Length());
                r = Quaternion.Identity;
            }
            // Summing the rotation's parts is enough for one test, because a NaN or an infinity in
            // one of them makes the sum non-finite.
            if (!Finite(t) || !Finite(s) || !float.IsFinite(r.X + r.Y + r.Z + r.W))
                throw new InvalidDataException($"Node {n.LogicalIndex} has a pose that is not a number.");
            // Normalizing a rotation of almost no length would divide by nearly zero, so one
            // shorter than about 1e-6 becomes the identity first.
            if (r.LengthSquared() < 1e-12f) r = Quaternion.Identity;
            r = Quaternion.Normalize(r);

            return new ModelNode
            {
                Name = n.Name ?? "",
                // Mirroring x: positions negate x, rotations negate their y and z parts.
                LocalPosition = new Vector3(-t.X, t.Y, t.Z),
                LocalRotation = new Quaternion(r.X, -r.Y, -r.Z, r.W),
                LocalScale = s,
                Meshes = n.Mesh is { } mesh ? Mesh(mesh) : [],
                Children = n.VisualChildren.Select(c => Node(c, depth + 1)).ToList(),
            };
        }

        IReadOnlyList<ModelMesh> Mesh(Mesh mesh)
        {
            // Nodes that share a mesh get the same list object, and its data is charged to the
            // budget only once.
            if (meshes.TryGetValue(mesh.LogicalIndex, out var done)) return done;
            string name = mesh.Name ?? "";
            var parts = new List<ModelMesh>();
            foreach (var p in mesh.Primitives)
            {
                // Strips, fans, lines and points are left out without failing the model, so a mesh
                // may end up with fewer parts than primitives, or none.
                if (p.DrawPrimitiveType != PrimitiveType.TRIANGLES)
                {
                    Log.Warning($"Model mesh \"{name}\": a primitive of mode {(int)p.DrawPrimitiveType} is skipped; only triangles are drawn.");
                    continue;
                }
                var position = p.GetVertexAccessor("POSITION") ?? throw new InvalidDataException($"Mesh \"{name}\" has a primitive without positions.");
                var positions = Vec3(position);
                int count = positions.Length;
                var normals = p.GetVertexAccessor("NORMAL") is { } normal ? Vec3(normal) : [];
                var uvs = p.GetVertexAccessor("TEXCOORD_0") is { } uv ? Vec2(uv) : [];
                // An empty array stands for an absent attribute and is allowed; one that is
                // present needs an entry for each vertex.
                if (normals.Length != 0 && normals.Length != count || uvs.Length != 0 && uvs.Length != count)
                    throw new InvalidDataException($"Mesh \"{name}\" has attributes of different lengths.");

                int[] indices;
                if (p.IndexAccessor is { } indexAccessor)
                {
                    Check(indexAccessor, DimensionType.SCALAR, "indices");
                    if (indexAccessor.Encoding is not (EncodingType.UNSIGNED_BYTE or EncodingType.UNSIGNED_SHORT or EncodingType.UNSIGNED_INT))
                        throw new InvalidDataException($"Accessor {indexAccessor.LogicalIndex} has a type that does not fit its use.");
                    var source = indexAccessor.AsIndicesArray();
                    indices = new int[source.Count];
                    for (int i = 0; i < indices.Length; i++)
                    {
                        uint value = source[i];
                        // Passing this test also makes the cast below lossless, since count is
                        // itself an int.
                        if (value >= (uint)count) throw new InvalidDataException($"Mesh \"{name}\" has an index {value} beyond its {count} vertices.");
                        indices[i] = (int)value;
                    }
                }
                else
                {
                    // Without an index accessor the vertices are taken in file order, so 6
                    // vertices give 0 to 5, two triangles.
                    indices = Enumerable.Range(0, count).ToArray();
                }

                if (indices.Length % 3 != 0) throw new InvalidDataException($"Mesh \"{name}\" has an index count that is not a multiple of 3.");

                var (color, texture, materialName) = p.Material is { } material ? Material(material) : (Color.White, null, "");
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                var mirrored = new Vector3[count];
                for (int i = 0; i < count; i++)
                {
                    var v = positions[i];
                    if (!Finite(v)) throw new InvalidDataException($"Mesh \"{name}\" has a position that is not a number.");
                    // Bounds are taken from the mirrored position, so they match the stored
                    // vertices; mirroring afterwards would swap min and max in x. The indices keep
                    // the file's order.
                    mirrored[i] = new Vector3(-v.X, v.Y, v.Z);
                    min = Vector3.Min(min, mirrored[i]);
                    max = Vector3.Max(max, mirrored[i]);
                }
                // With no vertices the loop leaves min at the largest float and max at the lowest,
                // an inverted box, so both become zero.
                if (count == 0) min = max = Vector3.Zero;
                parts.Add(new ModelMesh
                {
                    Name = name,
                    Positions = mirrored,
                    Normals = normals.Select(v => new Vector3(-v.X, v.Y, v.Z)).ToArray(),
                    Uvs = uvs,
                    Indices = indices,
                    MaterialName = materialName,
                    Color = color,
                    Texture = texture,
                    Min = min,
                    Max = max,
                });
            }
            meshes[mesh.LogicalIndex] = parts;
            return parts;
        }

        (Color, Texture2D?, string) Material(Material m)
        {
            if (materials.TryGetValue(m.LogicalIndex, out var done)) return done;
            var color = Color.White;
            Texture2D? texture = null;
            if (m.FindChannel("BaseColor") is { } channel)
            {
                var f = channel.Color;
                if (!float.IsFinite(f.X + f.Y + f.Z + f.W)) throw new InvalidDataException($"Material {m.LogicalIndex} has a colour that is not a number.");
                color = new Color(Math.Clamp(f.X, 0, 1), Math.Clamp(f.Y, 0, 1), Math.Clamp(f.Z, 0, 1), Math.Clamp(f.W, 0, 1));
                if (channel.Texture?.PrimaryImage is { } image) texture = Image(image);
            }
            var result = (color, texture, m.Name ?? "");
            materials[m.LogicalIndex] = result;
            return result;
        }

        Texture2D? Image(Image image)
        {
            // A skipped image is cached as null, so its warning is logged once however many
            // materials use it.
            if (images.TryGetValue(image.LogicalIndex, out var done)) return done;
            Texture2D? texture = null;
            var content = image.Content;
            if (content.IsEmpty)
            {
                Log.Warning($"Model image {image.LogicalIndex} refers to data outside the file and is skipped.");
            }
            else
            {
                if (!ImageCodec.TryDecode(content.Content.ToArray(), out texture, out var error))
                    throw new InvalidDataException($"Image {image.LogicalIndex} of the model is unreadable: {error}");
                // Charged by decoded size, not file size: a 1024x1024 picture costs 4 MiB however
                // well it is compressed.
                Spend((long)texture!.Width * texture.Height * 4);
                texture.Name = image.Name ?? $"image{image.LogicalIndex}";
                textures.Add(texture);
            }
            images[image.LogicalIndex] = texture;
            return texture;
        }

        Vector3[] Vec3(Accessor a)
        {
            Check(a, DimensionType.VEC3, "positions");
            if (a.Encoding != EncodingType.FLOAT) throw new InvalidDataException($"Accessor {a.LogicalIndex} has a type that does not fit its use.");
            // Check has charged the budget before this copy, so an oversized accessor is refused
            // before its array is allocated.
            return a.AsVector3Array().ToArray();
        }

        Vector2[] Vec2(Accessor a)
        {
            Check(a, DimensionType.VEC2, "uvs");
            // Integer coordinates are accepted only when normalized, which maps their range to
            // 0..1; a byte of 255 reads as 1.
            if (!(a.Encoding == EncodingType.FLOAT || a.Normalized && a.Encoding is EncodingType.UNSIGNED_BYTE or EncodingType.UNSIGNED_SHORT))
                throw new InvalidDataException($"Accessor {a.LogicalIndex} has a type that does not fit its use.");
            return a.AsVector2Array().ToArray();
        }

        /// <summary>
        /// Every accessor passes through here before its data is read, which rules out a wrong
        /// shape or missing data and charges its expanded size.
        /// </summary>
        void Check(Accessor a, DimensionType dimensions, string use)
        {
            if (a.IsSparse) throw new InvalidDataException($"Accessor {a.LogicalIndex} is sparse, which is not supported.");
            if (a.Dimensions != dimensions) throw new InvalidDataException($"Accessor {a.LogicalIndex} has a type that does not fit its use as {use}.");
            if (a.SourceBufferView is null) throw new InvalidDataException($"Accessor {a.LogicalIndex} has no data.");
            // Each component counts 4 bytes, the size of the float or int it becomes, even if
            // stored as one byte: 1000 VEC3 entries cost 12,000. The cast to long comes first
            // because large counts would overflow an int.
            Spend((long)a.Count * (dimensions switch { DimensionType.SCALAR => 1, DimensionType.VEC2 => 2, _ => 3 }) * 4);
        }

        /// <summary>
        /// A 1 MiB file may expand to 24 MiB, 8 times its size plus 16 MiB; the fixed part leaves
        /// room for small files with well-compressed pictures.
        /// </summary>
        void Spend(long bytes)
        {
            spent += bytes;
            if (spent > budget) throw new InvalidDataException("The model expands to more data than its size allows.");
        }

        static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    }
}
