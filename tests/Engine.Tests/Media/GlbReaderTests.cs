/*
 * Checks that GlbReader turns GLB bytes into a node tree in the engine's mirrored frame, and that
 * bad input ends in InvalidDataException. Exact values are checked against the file from
 * GlbFixture, and looser rules against the bundled samples. Damaged input comes in two forms: a
 * table of named single defects, and a seeded run of random cuts and overwrites on a sample. The
 * tests share no mutable state, since each builds or loads its own bytes.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ovarek.Engine;

namespace Ovarek.Engine.Tests.Media;

public class GlbReaderTests
{
    /// <summary>
    /// Changes handedness by negating x; applying it twice gives the vector back.
    /// </summary>
    static Vector3 MirrorX(Vector3 v) => new(-v.X, v.Y, v.Z);

    [Fact]
    public void ReadsNodesMeshesMaterialAndTextureIntoTheSceneFrame()
    {
        var model = GlbReader.Read(GlbFixture.Build());
        var obj = Assert.Single(model.Roots);
        Assert.Equal("obj", obj.Name);
        Assert.Same(obj, model.FindRoot("obj"));
        Assert.Null(model.FindRoot("Obj"));

        // glTF's right-handed pose, mirrored across x.
        Assert.Equal(new Vector3(-1, 2, 3), obj.LocalPosition);
        // Compares rotations by their effect on a point, not by quaternion components. Turning p
        // in glTF space gives (0.9, -0.2, -0.3), mirrored to (-0.9, -0.2, -0.3); mirroring p first
        // and then applying the read rotation must land on the same point.
        var p = new Vector3(0.3f, -0.2f, 0.9f);
        var gltfRotation = new Quaternion(0, MathF.Sin(MathF.PI / 4), 0, MathF.Cos(MathF.PI / 4));
        var expected = MirrorX(Vector3.Transform(p, gltfRotation));
        var actual = Vector3.Transform(MirrorX(p), obj.LocalRotation);
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"{expected} vs {actual}");

        var child = Assert.Single(obj.Children);
        Assert.Equal(("child", new Vector3(2, 2, 2)), (child.Name, child.LocalScale));
        var mesh = Assert.Single(child.Meshes);
        // Only x changes sign, and the indices below keep their order.
        Assert.Equal([new(0, 0, 0), new(-1, 0, 0), new(0, 1, 2)], mesh.Positions);
        Assert.All(mesh.Normals, n => Assert.Equal(new Vector3(0, 0, 1), n));
        Assert.Equal([new(0, 0), new(1, 0), new(0, 1)], mesh.Uvs);
        Assert.Equal([0, 1, 2], mesh.Indices);
        // Mirroring turns the x range 0..1 into -1..0, so the bounds must come from converted
        // positions or have their x ends swapped.
        Assert.Equal((new Vector3(-1, 0, 0), new Vector3(0, 1, 2)), (mesh.Min, mesh.Max));
        Assert.Equal(new Color(0.5f, 0.25f, 1, 1), mesh.Color);
        Assert.Equal("paint", mesh.MaterialName);

        var texture = Assert.IsType<Texture2D>(mesh.Texture);
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal(Color.Red, texture.GetPixel(0, 0));
        Assert.Equal(Color.Blue, texture.GetPixel(0, 1));
        // The mesh and the model's list must hold the same object, so disposing the listed
        // textures also covers those the meshes use.
        Assert.Same(texture, Assert.Single(model.Textures));
    }

    [Fact]
    public void AMatrixNodeReadsLikeTheSameTranslationRotationAndScale()
    {
        var trs = GlbReader.Read(GlbFixture.Build()).Roots[0];
        var q = new Quaternion(0, MathF.Sin(MathF.PI / 4), 0, MathF.Cos(MathF.PI / 4));
        // System.Numerics multiplies row vectors, so scale comes first and translation last. Read
        // row by row, its sixteen values match glTF's column-major order, with the translation 1,
        // 2, 3 in the fourth group.
        var m = Matrix4x4.CreateScale(1, 1, 1) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(1, 2, 3);
        var withMatrix = GlbReader.Read(GlbFixture.Build((doc, _) =>
        {
            var node = doc["nodes"]![0]!.AsObject();
            // Both properties go, so that the matrix is the only source of the pose.
            node.Remove("translation");
            node.Remove("rotation");
            node["matrix"] = new JsonArray(m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);
        })).Roots[0];
        Assert.True(Vector3.Distance(trs.LocalPosition, withMatrix.LocalPosition) < 1e-5f);
        // A quaternion and its negation are the same rotation, hence the absolute value: 1 or -1
        // both mean equal.
        Assert.True(MathF.Abs(Quaternion.Dot(trs.LocalRotation, withMatrix.LocalRotation)) > 0.99999f);
    }

    [Theory]
    [InlineData("cube.glb", 1, 0, true)]
    [InlineData("duck.glb", 1, 3, false)]
    [InlineData("tower.glb", 1, 4, false)]
    public void TheSampleBundlesHaveAnObjAsset(string file, int roots, int children, bool textured)
    {
        var model = GlbReader.Read(SampleContent.Bytes(file));
        Assert.Equal(roots, model.Roots.Count);
        var obj = Assert.IsType<ModelNode>(model.FindRoot("obj"));
        Assert.Equal(children, obj.Children.Count);
        var meshes = obj.SelfAndDescendants().SelectMany(n => n.Meshes).ToList();
        Assert.NotEmpty(meshes);
        Assert.All(meshes, m =>
        {
            Assert.True(m.TriangleCount > 0);
            Assert.Equal(m.Positions.Length, m.Normals.Length);
            // An index equal to the vertex count would already be out of range, hence the upper
            // bound of Length - 1.
            Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Positions.Length - 1));
        });
        Assert.Equal(textured, meshes.Any(m => m.Texture is not null));
        // The sample exists at two paths, and the copies must stay byte for byte the same;
        // replacing one means replacing the other.
        Assert.Equal(File.ReadAllBytes(SampleContent.PathOf(file)), File.ReadAllBytes(SampleContent.PathOf("bundles/" + file)));
    }

    /// <summary>
    /// Each row pairs a label with bytes that hold one kind of defect, so the label tells which
    /// check failed.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles()
    {
        var good = GlbFixture.Build();
        // Works on a clone, so the rows do not spoil one another. The patched offsets are header
        // fields: 0 the magic, 4 the version, 12 the low byte of the JSON chunk's length.
        byte[] Patch(Action<byte[]> f) { var b = (byte[])good.Clone(); f(b); return b; }
        // Goes through Build, so the chunk lengths still fit the altered JSON and the reader gets
        // past the container to the defect itself.
        byte[] Json(Action<JsonObject> f) => GlbFixture.Build((doc, _) => f(doc));
        // Some rows redirect valid data. Pointing the indices at view 4 reads the PNG signature,
        // whose first two bytes give index 20617 for three vertices. A count of 4000 needs 48000
        // bytes from a 36-byte view. Moving the image view to offset 0 offers vertex floats as a
        // picture.
        return new()
        {
            { "empty", [] },
            { "text", "{\"asset\":{\"version\":\"2.0\"}}"u8.ToArray() },
            { "wrong magic", Patch(b => b[0] = (byte)'x') },
            { "version 1", Patch(b => b[4] = 1) },
            { "cut short", good[..(good.Length - 40)] },
            { "chunk past the end", Patch(b => b[12] = 0xFF) },
            { "json garbage", GlbFixture.Pack("{\"asset\": [1,"u8.ToArray(), []) },
            { "json of the wrong kind", Json(d => d["nodes"] = "none") },
            { "missing accessor", Json(d => d["meshes"]![0]!["primitives"]![0]!["attributes"]!["POSITION"] = 9) },
            { "accessor past its view", Json(d => d["accessors"]![0]!["count"] = 4000) },
            { "view past the binary chunk", Json(d => d["bufferViews"]![0]!["byteLength"] = 1 << 20) },
            { "index beyond the vertices", Json(d => d["accessors"]![3]!["bufferView"] = 4) },
            { "positions of the wrong type", Json(d => d["accessors"]![0]!["type"] = "VEC2") },
            { "node is its own child", Json(d => d["nodes"]![1]!["children"] = new JsonArray(1)) },
            { "node with two parents", Json(d => d["nodes"]!.AsArray().Add(new JsonObject { ["children"] = new JsonArray(1) })) },
            { "root that is a child", Json(d => d["scenes"]![0]!["nodes"] = new JsonArray(0, 1)) },
            { "external buffer", Json(d => d["bufferViews"]![0]!["buffer"] = 1) },
            { "required extension", Json(d => d["extensionsRequired"] = new JsonArray("KHR_draco_mesh_compression")) },
            { "sparse accessor", Json(d => d["accessors"]![0]!["sparse"] = new JsonObject()) },
            { "rotation of three numbers", Json(d => d["nodes"]![0]!["rotation"] = new JsonArray(0, 0, 0)) },
            { "broken texture image", GlbFixture.Build((d, bin) => { d["bufferViews"]![4]!["byteOffset"] = 0; }) },
        };
    }

    /// <summary>
    /// Read and TryRead must agree: the exception's message is the same text that TryRead hands
    /// out, with a null model.
    /// </summary>
    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void ACorruptFileIsAnErrorWithAReason(string name, byte[] data)
    {
        var e = Assert.Throws<InvalidDataException>(() => GlbReader.Read(data));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), name);
        Assert.False(GlbReader.TryRead(data, out var model, out var error));
        Assert.Null(model);
        Assert.Equal(e.Message, error);
    }

    /// <summary>
    /// The limit is inclusive: a file of exactly maxBytes is read, and one byte more is refused.
    /// </summary>
    [Fact]
    public void AFileOverTheLimitIsRefusedBeforeItIsRead()
    {
        var data = GlbFixture.Build();
        Assert.NotNull(GlbReader.Read(data, maxBytes: data.Length));
        var e = Assert.Throws<InvalidDataException>(() => GlbReader.Read(data, maxBytes: data.Length - 1));
        Assert.Contains("limit", e.Message);
    }

    [Fact]
    public async Task DamagedCopiesOfASampleNeverThrowAnythingElseAndNeverHang()
    {
        var source = SampleContent.Bytes("duck.glb");
        // The fixed seed repeats the same damage on each run with the same runtime, so a reported
        // copy number can be reproduced.
        var random = new Random(11);
        int current = -1;
        var reading = Task.Run(() =>
        {
            for (int n = 0; n < 400; n++)
            {
                // The first 100 copies are cut to a random length, from empty to one byte short.
                // The rest keep their length and get overwritten bytes.
                var data = n < 100 ? source[..random.Next(source.Length)] : (byte[])source.Clone();
                // The loop bound is drawn again on each pass, so a copy gets between one and eight
                // writes, with small counts more likely. They fall in the first 2600 bytes, where
                // the header and the start of the JSON lie.
                if (n >= 100)
                    for (int k = 0; k < 1 + random.Next(8); k++) data[random.Next(Math.Min(data.Length, 2600))] = (byte)random.Next(256);
                // Published before the read starts, so the timeout message names the copy the
                // reader is stuck on.
                Volatile.Write(ref current, n);
                try { GlbReader.Read(data); }
                catch (InvalidDataException) { }
            }
        });

        // A reader caught in a loop fails the test rather than holding up the suite.
        var finished = await Task.WhenAny(reading, Task.Delay(TimeSpan.FromSeconds(120))) == reading;
        Assert.True(finished, $"The reader did not return from damaged copy {Volatile.Read(ref current)}.");
        // WhenAny does not rethrow. This await brings out an exception other than
        // InvalidDataException that ended the loop early.
        await reading;
    }
}
