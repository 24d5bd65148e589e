using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;

namespace Ovarek.Engine;

/// <summary>Reads binary glTF 2.0 (.glb) into <see cref="ModelData"/>: triangle meshes with positions, normals,
/// first uv set and indices; the node hierarchy with its poses; base colour and an embedded PNG or JPEG base
/// colour texture. The file is data only: nothing in it is run, and nothing outside the file is opened (a
/// reference to an external file is skipped). glTF's right-handed frame becomes the scene's left-handed one by
/// mirroring x. Every failure is an <see cref="InvalidDataException"/> that says what is wrong.</summary>
public static class GlbReader
{
    public const long DefaultMaxBytes = 64L * 1024 * 1024;

    const uint Magic = 0x46546C67, JsonChunk = 0x4E4F534A, BinChunk = 0x004E4942;
    const int MaxDepth = 128;

    public static ModelData Read(byte[] data, long maxBytes = DefaultMaxBytes)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length > maxBytes) throw new InvalidDataException($"The model is {data.Length} bytes, more than the limit of {maxBytes}.");
        if (data.Length < 20) throw new InvalidDataException("The model is too short to be a binary glTF file.");
        var span = data.AsSpan();
        if (BinaryPrimitives.ReadUInt32LittleEndian(span) != Magic) throw new InvalidDataException("The model is not a binary glTF file.");
        uint version = BinaryPrimitives.ReadUInt32LittleEndian(span[4..]);
        if (version != 2) throw new InvalidDataException($"The model is glTF version {version}; only 2 is read.");
        long declared = BinaryPrimitives.ReadUInt32LittleEndian(span[8..]);
        if (declared > data.Length || declared < 20) throw new InvalidDataException($"The model declares {declared} bytes but has {data.Length}.");

        ReadOnlyMemory<byte> json = default, bin = default;
        long offset = 12;
        for (int chunk = 0; offset + 8 <= declared; chunk++)
        {
            long length = BinaryPrimitives.ReadUInt32LittleEndian(span[(int)offset..]);
            uint type = BinaryPrimitives.ReadUInt32LittleEndian(span[(int)(offset + 4)..]);
            offset += 8;
            if (offset + length > declared) throw new InvalidDataException("A chunk of the model runs past its end.");
            var body = data.AsMemory((int)offset, (int)length);
            if (chunk == 0)
            {
                if (type != JsonChunk) throw new InvalidDataException("The model does not start with its JSON chunk.");
                json = body;
            }
            else if (type == BinChunk && chunk == 1) bin = body;
            offset += length;
        }
        if (json.IsEmpty) throw new InvalidDataException("The model has no JSON chunk.");

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The model's JSON is unreadable: {e.Message}", e);
        }
        using (document)
        {
            try
            {
                return new Reader(document.RootElement, bin, data.Length).Read();
            }
            catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or FormatException or
                                           IndexOutOfRangeException or ArgumentException or OverflowException)
            {
                // A member of the wrong JSON kind (a string where a number belongs and the like).
                throw new InvalidDataException($"The model's JSON is malformed: {e.Message}", e);
            }
        }
    }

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

    sealed class Reader(JsonElement root, ReadOnlyMemory<byte> bin, long fileLength)
    {
        readonly Dictionary<(int, Kind), object> accessors = new();
        readonly Dictionary<int, Texture2D?> images = new();
        readonly Dictionary<int, (Color Color, Texture2D? Texture, string Name)> materials = new();
        readonly Dictionary<int, IReadOnlyList<ModelMesh>> meshes = new();
        readonly List<Texture2D> textures = [];
        readonly Dictionary<string, IReadOnlyList<JsonElement>> lists = new();
        // Accessors and images may share data, so what a file expands to is bounded separately from its size.
        readonly long budget = fileLength * 8 + (16L << 20);
        long spent;

        public ModelData Read()
        {
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("The model's JSON is not an object.");
            if (!root.TryGetProperty("asset", out var asset) || !(Str(asset, "version") ?? "").StartsWith("2.", StringComparison.Ordinal))
                throw new InvalidDataException("The model does not declare glTF version 2.");
            if (root.TryGetProperty("extensionsRequired", out var required) && required.ValueKind == JsonValueKind.Array && required.GetArrayLength() > 0)
                throw new InvalidDataException($"The model requires extensions that are not supported: {string.Join(", ", required.EnumerateArray().Select(e => e.ToString()))}.");

            var nodes = Array("nodes");
            var parentOf = new int[nodes.Count];
            System.Array.Fill(parentOf, -1);
            for (int n = 0; n < nodes.Count; n++)
            {
                if (!nodes[n].TryGetProperty("children", out var children)) continue;
                foreach (var c in children.EnumerateArray())
                {
                    int child = Index(c, nodes.Count, "node");
                    if (parentOf[child] != -1 || child == n) throw new InvalidDataException($"Node {child} has more than one parent.");
                    parentOf[child] = n;
                }
            }

            IEnumerable<int> rootIndices;
            var scenes = Array("scenes");
            if (scenes.Count > 0)
            {
                int scene = root.TryGetProperty("scene", out var s) ? Index(s, scenes.Count, "scene") : 0;
                rootIndices = scenes[scene].TryGetProperty("nodes", out var list)
                    ? list.EnumerateArray().Select(e => Index(e, nodes.Count, "node")).ToList()
                    : [];
            }
            else rootIndices = Enumerable.Range(0, nodes.Count).Where(n => parentOf[n] == -1).ToList();

            var visited = new bool[nodes.Count];
            var roots = new List<ModelNode>();
            foreach (int r in rootIndices)
            {
                if (parentOf[r] != -1) throw new InvalidDataException($"Scene root node {r} is also a child.");
                roots.Add(Node(nodes, r, visited, 0));
            }
            return new ModelData(roots, textures);
        }

        ModelNode Node(IReadOnlyList<JsonElement> nodes, int index, bool[] visited, int depth)
        {
            if (depth > MaxDepth) throw new InvalidDataException("The model's node tree is too deep.");
            if (visited[index]) throw new InvalidDataException($"Node {index} is used twice.");
            visited[index] = true;
            var n = nodes[index];

            Vector3 t = Vector3.Zero, s = Vector3.One;
            Quaternion r = Quaternion.Identity;
            if (n.TryGetProperty("matrix", out var m))
            {
                var f = Floats(m, 16, "matrix");
                var matrix = new Matrix4x4(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15]);
                if (!Matrix4x4.Decompose(matrix, out s, out r, out t))
                {
                    // A degenerate matrix (a zero scale hides a node): keep its translation and lengths.
                    t = matrix.Translation;
                    s = new Vector3(new Vector3(f[0], f[1], f[2]).Length(), new Vector3(f[4], f[5], f[6]).Length(), new Vector3(f[8], f[9], f[10]).Length());
                    r = Quaternion.Identity;
                }
            }
            else
            {
                if (n.TryGetProperty("translation", out var tt)) { var f = Floats(tt, 3, "translation"); t = new(f[0], f[1], f[2]); }
                if (n.TryGetProperty("rotation", out var rr)) { var f = Floats(rr, 4, "rotation"); r = new(f[0], f[1], f[2], f[3]); }
                if (n.TryGetProperty("scale", out var ss)) { var f = Floats(ss, 3, "scale"); s = new(f[0], f[1], f[2]); }
            }
            if (r.LengthSquared() < 1e-12f) r = Quaternion.Identity;
            r = Quaternion.Normalize(r);

            var children = new List<ModelNode>();
            if (n.TryGetProperty("children", out var list))
                foreach (var c in list.EnumerateArray()) children.Add(Node(nodes, Index(c, nodes.Count, "node"), visited, depth + 1));

            return new ModelNode
            {
                Name = Str(n, "name") ?? "",
                // Mirroring x: positions negate x, rotations negate their y and z parts.
                LocalPosition = new Vector3(-t.X, t.Y, t.Z),
                LocalRotation = new Quaternion(r.X, -r.Y, -r.Z, r.W),
                LocalScale = s,
                Meshes = n.TryGetProperty("mesh", out var mesh) ? Mesh(Index(mesh, Array("meshes").Count, "mesh")) : [],
                Children = children,
            };
        }

        IReadOnlyList<ModelMesh> Mesh(int index)
        {
            if (meshes.TryGetValue(index, out var done)) return done;
            var mesh = Array("meshes")[index];
            string name = Str(mesh, "name") ?? "";
            var parts = new List<ModelMesh>();
            if (!mesh.TryGetProperty("primitives", out var primitives)) throw new InvalidDataException($"Mesh {index} has no primitives.");
            foreach (var p in primitives.EnumerateArray())
            {
                int mode = p.TryGetProperty("mode", out var md) ? md.GetInt32() : 4;
                if (mode != 4)
                {
                    Log.Warning($"Model mesh \"{name}\": a primitive of mode {mode} is skipped; only triangles are drawn.");
                    continue;
                }
                if (!p.TryGetProperty("attributes", out var attributes) || !attributes.TryGetProperty("POSITION", out var position))
                    throw new InvalidDataException($"Mesh \"{name}\" has a primitive without positions.");
                var positions = (Vector3[])Accessor(Index(position, AccessorCount, "accessor"), Kind.Vec3);
                int count = positions.Length;
                var normals = attributes.TryGetProperty("NORMAL", out var normal) ? (Vector3[])Accessor(Index(normal, AccessorCount, "accessor"), Kind.Vec3) : [];
                var uvs = attributes.TryGetProperty("TEXCOORD_0", out var uv) ? (Vector2[])Accessor(Index(uv, AccessorCount, "accessor"), Kind.Vec2) : [];
                if (normals.Length != 0 && normals.Length != count || uvs.Length != 0 && uvs.Length != count)
                    throw new InvalidDataException($"Mesh \"{name}\" has attributes of different lengths.");

                int[] indices;
                if (p.TryGetProperty("indices", out var ind))
                {
                    indices = (int[])Accessor(Index(ind, AccessorCount, "accessor"), Kind.Index);
                    foreach (int i in indices)
                        if ((uint)i >= (uint)count) throw new InvalidDataException($"Mesh \"{name}\" has an index {i} beyond its {count} vertices.");
                }
                else indices = Enumerable.Range(0, count).ToArray();
                if (indices.Length % 3 != 0) throw new InvalidDataException($"Mesh \"{name}\" has an index count that is not a multiple of 3.");

                var (color, texture, materialName) = p.TryGetProperty("material", out var mat)
                    ? Material(Index(mat, Array("materials").Count, "material"))
                    : (Color.White, null, "");
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                var mirrored = new Vector3[count];
                for (int i = 0; i < count; i++)
                {
                    var v = positions[i];
                    if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) throw new InvalidDataException($"Mesh \"{name}\" has a position that is not a number.");
                    mirrored[i] = new Vector3(-v.X, v.Y, v.Z);
                    min = Vector3.Min(min, mirrored[i]);
                    max = Vector3.Max(max, mirrored[i]);
                }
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
            meshes[index] = parts;
            return parts;
        }

        (Color, Texture2D?, string) Material(int index)
        {
            if (materials.TryGetValue(index, out var done)) return done;
            var m = Array("materials")[index];
            var color = Color.White;
            Texture2D? texture = null;
            if (m.TryGetProperty("pbrMetallicRoughness", out var pbr))
            {
                if (pbr.TryGetProperty("baseColorFactor", out var factor))
                {
                    var f = Floats(factor, 4, "baseColorFactor");
                    color = new Color(Math.Clamp(f[0], 0, 1), Math.Clamp(f[1], 0, 1), Math.Clamp(f[2], 0, 1), Math.Clamp(f[3], 0, 1));
                }
                if (pbr.TryGetProperty("baseColorTexture", out var info) && info.TryGetProperty("index", out var ti))
                {
                    var tex = Array("textures")[Index(ti, Array("textures").Count, "texture")];
                    if (tex.TryGetProperty("source", out var source)) texture = Image(Index(source, Array("images").Count, "image"));
                }
            }
            var result = (color, texture, Str(m, "name") ?? "");
            materials[index] = result;
            return result;
        }

        Texture2D? Image(int index)
        {
            if (images.TryGetValue(index, out var done)) return done;
            var image = Array("images")[index];
            Texture2D? texture = null;
            if (image.TryGetProperty("bufferView", out var view))
            {
                var bytes = View(Index(view, Array("bufferViews").Count, "bufferView"), out _).ToArray();
                if (!ImageCodec.TryDecode(bytes, out texture, out var error))
                    throw new InvalidDataException($"Image {index} of the model is unreadable: {error}");
                Spend((long)texture!.Width * texture.Height * 4);
                texture.Name = Str(image, "name") ?? $"image{index}";
                textures.Add(texture);
            }
            else Log.Warning($"Model image {index} refers to data outside the file and is skipped.");
            images[index] = texture;
            return texture;
        }

        enum Kind { Vec3, Vec2, Index }

        int AccessorCount => Array("accessors").Count;

        object Accessor(int index, Kind kind)
        {
            if (accessors.TryGetValue((index, kind), out var done)) return done;
            var a = Array("accessors")[index];
            if (a.TryGetProperty("sparse", out _)) throw new InvalidDataException($"Accessor {index} is sparse, which is not supported.");
            int count = a.GetProperty("count").GetInt32();
            int component = a.GetProperty("componentType").GetInt32();
            string type = Str(a, "type") ?? "";
            bool normalized = a.TryGetProperty("normalized", out var nz) && nz.ValueKind == JsonValueKind.True;
            int width = type switch { "SCALAR" => 1, "VEC2" => 2, "VEC3" => 3, "VEC4" => 4, _ => 0 };
            int componentSize = component switch { 5120 or 5121 => 1, 5122 or 5123 => 2, 5125 or 5126 => 4, _ => 0 };
            if (count < 0 || width == 0 || componentSize == 0) throw new InvalidDataException($"Accessor {index} has an unknown layout.");
            bool fits = kind switch
            {
                Kind.Vec3 => width == 3 && component == 5126,
                Kind.Vec2 => width == 2 && (component == 5126 || normalized && component is 5121 or 5123),
                _ => width == 1 && component is 5121 or 5123 or 5125,
            };
            if (!fits) throw new InvalidDataException($"Accessor {index} has a type that does not fit its use.");
            if (!a.TryGetProperty("bufferView", out var viewIndex)) throw new InvalidDataException($"Accessor {index} has no data.");

            var view = View(Index(viewIndex, Array("bufferViews").Count, "bufferView"), out int stride);
            int elementSize = width * componentSize;
            if (stride == 0) stride = elementSize;
            if (stride < elementSize) throw new InvalidDataException($"Accessor {index} overlaps itself.");
            long start = a.TryGetProperty("byteOffset", out var bo) ? bo.GetInt64() : 0;
            if (start < 0 || count > 0 && start + (long)stride * (count - 1) + elementSize > view.Length)
                throw new InvalidDataException($"Accessor {index} runs past its buffer view.");
            Spend((long)count * width * 4);

            var bytes = view.Span;
            object result;
            switch (kind)
            {
                case Kind.Vec3:
                {
                    var v = new Vector3[count];
                    for (int i = 0; i < count; i++)
                    {
                        var e = bytes[(int)(start + (long)i * stride)..];
                        v[i] = new Vector3(F(e), F(e[4..]), F(e[8..]));
                    }
                    result = v;
                    break;
                }
                case Kind.Vec2:
                {
                    var v = new Vector2[count];
                    for (int i = 0; i < count; i++)
                    {
                        var e = bytes[(int)(start + (long)i * stride)..];
                        v[i] = component switch
                        {
                            5126 => new Vector2(F(e), F(e[4..])),
                            5121 => new Vector2(e[0] / 255f, e[1] / 255f),
                            _ => new Vector2(BinaryPrimitives.ReadUInt16LittleEndian(e) / 65535f, BinaryPrimitives.ReadUInt16LittleEndian(e[2..]) / 65535f),
                        };
                    }
                    result = v;
                    break;
                }
                default:
                {
                    var v = new int[count];
                    for (int i = 0; i < count; i++)
                    {
                        var e = bytes[(int)(start + (long)i * stride)..];
                        uint value = component switch
                        {
                            5121 => e[0],
                            5123 => BinaryPrimitives.ReadUInt16LittleEndian(e),
                            _ => BinaryPrimitives.ReadUInt32LittleEndian(e),
                        };
                        v[i] = value > int.MaxValue ? -1 : (int)value;
                    }
                    result = v;
                    break;
                }
            }
            accessors[(index, kind)] = result;
            return result;
        }

        static float F(ReadOnlySpan<byte> e) => BinaryPrimitives.ReadSingleLittleEndian(e);

        ReadOnlyMemory<byte> View(int index, out int stride)
        {
            var v = Array("bufferViews")[index];
            int buffer = v.GetProperty("buffer").GetInt32();
            var buffers = Array("buffers");
            if (buffer < 0 || buffer >= buffers.Count) throw new InvalidDataException($"Buffer view {index} names a missing buffer.");
            if (buffer != 0 || buffers[0].TryGetProperty("uri", out _))
                throw new InvalidDataException($"Buffer view {index} refers to data outside the file, which is not loaded.");
            long offset = v.TryGetProperty("byteOffset", out var o) ? o.GetInt64() : 0;
            long length = v.GetProperty("byteLength").GetInt64();
            stride = v.TryGetProperty("byteStride", out var s) ? s.GetInt32() : 0;
            if (stride is < 0 or > 252) throw new InvalidDataException($"Buffer view {index} has a stride of {stride}.");
            if (offset < 0 || length < 0 || offset + length > bin.Length) throw new InvalidDataException($"Buffer view {index} runs past the binary chunk.");
            return bin.Slice((int)offset, (int)length);
        }

        void Spend(long bytes)
        {
            spent += bytes;
            if (spent > budget) throw new InvalidDataException("The model expands to more data than its size allows.");
        }

        IReadOnlyList<JsonElement> Array(string name)
        {
            if (lists.TryGetValue(name, out var list)) return list;
            if (!root.TryGetProperty(name, out var a)) list = [];
            else if (a.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"The model's \"{name}\" is not a list.");
            else list = a.EnumerateArray().ToList();
            lists[name] = list;
            return list;
        }

        static int Index(JsonElement e, int count, string what)
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int i) || i < 0 || i >= count)
                throw new InvalidDataException($"The model refers to a missing {what} ({e}).");
            return i;
        }

        static float[] Floats(JsonElement e, int count, string what)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
                throw new InvalidDataException($"A {what} of the model does not have {count} numbers.");
            var f = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
            if (f.Any(x => !float.IsFinite(x))) throw new InvalidDataException($"A {what} of the model is not a number.");
            return f;
        }

        static string? Str(JsonElement e, string name) =>
            e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
    }
}
