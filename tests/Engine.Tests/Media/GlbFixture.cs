/*
 * Assembles a complete GLB file in memory for the reader tests. Build lays the vertex, index and
 * image bytes into one binary buffer, describes them in a JSON tree, lets the caller alter both,
 * then hands them to Pack, which adds the file header and chunk headers. Pack can also be called
 * alone to wrap JSON that Build could not produce. The static arrays are the source of the vertex
 * data, while the counts and byte lengths in the JSON are literals, so the two must be changed
 * together.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json.Nodes;
using Ovarek.Engine;

namespace Ovarek.Engine.Tests.Media;

/// <summary>A small binary glTF written by hand: a root "obj" turned and moved, a child with one textured
/// triangle. <see cref="Build"/> takes a change of the JSON, so a test can break one thing at a time.</summary>
static class GlbFixture
{
    /// <summary>
    /// The third vertex has z = 2, so the true face normal would be along (0, -2, 1). The stored
    /// normals say (0, 0, 1), which lets a test tell normals that were read from normals that were
    /// recomputed.
    /// </summary>
    public static readonly float[] Positions = [0, 0, 0, 1, 0, 0, 0, 1, 2];
    public static readonly float[] Normals = [0, 0, 1, 0, 0, 1, 0, 0, 1];
    public static readonly float[] Uvs = [0, 0, 1, 0, 0, 1];
    public static readonly ushort[] Indices = [0, 1, 2];

    /// <summary>
    /// The result is built afresh on each call, so a change made by one test cannot leak into
    /// another.
    /// </summary>
    public static byte[] Build(Action<JsonObject, List<byte>>? change = null)
    {
        var bin = new List<byte>();
        // Pads to a multiple of 4 before appending and returns where the data begins. The 6 index
        // bytes start at 96 and end at 102, so the image that follows starts at 104.
        int View(byte[] data)
        {
            while (bin.Count % 4 != 0) bin.Add(0);
            int offset = bin.Count;
            bin.AddRange(data);
            return offset;
        }
        byte[] Floats(float[] f) { var b = new byte[f.Length * 4]; for (int i = 0; i < f.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(i * 4), f[i]); return b; }

        // Pixels run row by row: red and green on top, blue and white below. The four differ, so
        // swapped rows or columns are visible.
        var png = ImageCodec.EncodePng([255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255], 2, 2);
        int pos = View(Floats(Positions)), nor = View(Floats(Normals)), uv = View(Floats(Uvs));
        var idx = new byte[6];
        for (int i = 0; i < 3; i++) BinaryPrimitives.WriteUInt16LittleEndian(idx.AsSpan(i * 2), Indices[i]);
        int ind = View(idx), img = View(png);

        // Sine and cosine of half the angle: a quarter turn about y as a quaternion in x, y, z, w
        // order.
        float s = MathF.Sin(MathF.PI / 4), c = MathF.Cos(MathF.PI / 4);
        // Entries refer to one another by position: accessors 0 to 3 use views 0 to 3, and the
        // image uses view 4. Tests patch the tree by these indices, so reordering an array changes
        // what they break.
        var doc = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0) }),
            ["nodes"] = new JsonArray(
                new JsonObject { ["name"] = "obj", ["children"] = new JsonArray(1), ["translation"] = new JsonArray(1, 2, 3), ["rotation"] = new JsonArray(0, s, 0, c) },
                new JsonObject { ["name"] = "child", ["mesh"] = 0, ["scale"] = new JsonArray(2, 2, 2) }),
            ["meshes"] = new JsonArray(new JsonObject
            {
                ["name"] = "tri",
                ["primitives"] = new JsonArray(new JsonObject
                {
                    ["attributes"] = new JsonObject { ["POSITION"] = 0, ["NORMAL"] = 1, ["TEXCOORD_0"] = 2 },
                    ["indices"] = 3,
                    ["material"] = 0,
                }),
            }),
            ["materials"] = new JsonArray(new JsonObject
            {
                ["name"] = "paint",
                ["pbrMetallicRoughness"] = new JsonObject
                {
                    ["baseColorFactor"] = new JsonArray(0.5, 0.25, 1, 1),
                    ["baseColorTexture"] = new JsonObject { ["index"] = 0 },
                },
            }),
            ["textures"] = new JsonArray(new JsonObject { ["source"] = 0 }),
            ["images"] = new JsonArray(new JsonObject { ["bufferView"] = 4, ["mimeType"] = "image/png" }),
            ["accessors"] = new JsonArray(
                new JsonObject { ["bufferView"] = 0, ["componentType"] = 5126, ["count"] = 3, ["type"] = "VEC3" },
                new JsonObject { ["bufferView"] = 1, ["componentType"] = 5126, ["count"] = 3, ["type"] = "VEC3" },
                new JsonObject { ["bufferView"] = 2, ["componentType"] = 5126, ["count"] = 3, ["type"] = "VEC2" },
                new JsonObject { ["bufferView"] = 3, ["componentType"] = 5123, ["count"] = 3, ["type"] = "SCALAR" }),
            ["bufferViews"] = new JsonArray(
                new JsonObject { ["buffer"] = 0, ["byteOffset"] = pos, ["byteLength"] = 36 },
                new JsonObject { ["buffer"] = 0, ["byteOffset"] = nor, ["byteLength"] = 36 },
                new JsonObject { ["buffer"] = 0, ["byteOffset"] = uv, ["byteLength"] = 24 },
                new JsonObject { ["buffer"] = 0, ["byteOffset"] = ind, ["byteLength"] = 6 },
                new JsonObject { ["buffer"] = 0, ["byteOffset"] = img, ["byteLength"] = png.Length }),
            ["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = 0 }),
        };
        // Runs before the final padding and length, so a change may also append to the buffer. A
        // buffer length it sets itself is overwritten below.
        change?.Invoke(doc, bin);
        while (bin.Count % 4 != 0) bin.Add(0);
        doc["buffers"]![0]!["byteLength"] = bin.Count;
        return Pack(Encoding.UTF8.GetBytes(doc.ToJsonString()), bin.ToArray());
    }

    public static byte[] Pack(byte[] json, byte[] bin)
    {
        // Rounds up to a multiple of 4: 101 becomes 104, and 104 stays 104.
        int jsonLength = (json.Length + 3) / 4 * 4;
        int total = 12 + 8 + jsonLength + 8 + bin.Length;
        var glb = new byte[total];
        var span = glb.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, 0x46546C67);
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], 2);
        BinaryPrimitives.WriteUInt32LittleEndian(span[8..], (uint)total);
        BinaryPrimitives.WriteUInt32LittleEndian(span[12..], (uint)jsonLength);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 0x4E4F534A);
        // Spaces go in first and the JSON over them, so the padding left at the end is still valid
        // JSON whitespace.
        span.Slice(20, jsonLength).Fill((byte)' ');
        json.CopyTo(span[20..]);
        // The binary length is written as given, without padding here; Build has already aligned
        // its buffer.
        BinaryPrimitives.WriteUInt32LittleEndian(span[(20 + jsonLength)..], (uint)bin.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(span[(24 + jsonLength)..], 0x004E4942);
        bin.CopyTo(span[(28 + jsonLength)..]);
        return glb;
    }
}
