/*
 * Times one pass of label work over a fixed grid of objects. Setup points preferences and data at
 * a temporary folder, creates the camera and marker manager, and gives each object its data and
 * then its label. It runs the measured method once to prove that a nearest label exists, and
 * Cleanup undoes the overrides and deletes the folder.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using NftSdkApi.Scripts.Models;
using NftSdkApi.Scripts.Utils;
using Ovarek.Engine;
using Ovarek.Nft.Screens;

namespace Ovarek.Bench.Labels;

/// <summary>One label update with 200 token-bound objects in view: the visibility rule over every object, then the
/// search for the nearest label on screen and its turn to the camera.</summary>
[MemoryDiagnoser]
public class TokenLabelBenchmark
{
    const int Objects = 200;
    const string Owner = "0xFFcf8FDEE72ac11b5c542428B35EEF5769C409f0";
    /// <summary>
    /// The random part of the name keeps runs from sharing stored preferences.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "ovarek-bench-labels-" + Guid.NewGuid().ToString("N"));
    FrameLoop loop = null!;
    MarkerManager markers = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleEnabled(false);
        AppPaths.OverrideDataFolder(folder);
        Preferences.Use(new PreferenceStore(Path.Combine(folder, PreferenceStore.FileName)));
        // Nothing answers here: the labels need no service once their data is in place.
        BuildSettings.Override(NftSdkApi.Scripts.NftAppParameters.BlockchainServiceUrlSetting, "http://127.0.0.1:9");
        BuildSettings.Override(NftSdkApi.Scripts.NftAppParameters.CachedUrlSetting, "http://127.0.0.1:9");
        // Equals the owner of four in five objects, so the visibility rule meets both cases: 160
        // objects owned and published, 40 neither.
        PreferenceUtils.PublicKey = Owner;
        loop = new FrameLoop();
        Screen.Width = 540;
        Screen.Height = 960;
        var eye = new SceneObject("AR Camera") { Tag = "MainCamera" };
        eye.AddComponent<Camera>().FarClip = 500;
        markers = new SceneObject("Manager").AddComponent<MarkerManager>();
        loop.Step(0);

        // A grid of objects 4 to 40 m ahead, all on screen; every fifth one someone else's and unpublished.
        for (int i = 0; i < Objects; i++)
        {
            // Ids run from 1 while the loop runs from 0; the same i + 1 must go to
            // AddMarkerToObject3D below, as it ties the label to this data.
            markers.SetMarkerData(i + 1, new ArObject
            {
                ArId = i + 1,
                Published = i % 5 != 0,
                Nft = new NftObject
                {
                    NftId = i + 1,
                    Name = "Token " + i,
                    Price = 3,
                    TotalAmount = 1,
                    Owner = new User { Address = i % 5 == 0 ? "0x2" : Owner },
                    Contract = new Contract { Name = "Simple", Network = "eth", Currency = "Gold" },
                },
            });
            var o = new SceneObject("Object " + i);
            // Integer division splits the index into rows of ten. Object 57 is column 7 of row 5,
            // so x = 2.0, y = 0.8 (5 % 4 = 1) and z = 13; the last row lies at z = 38.2.
            o.Transform.Position = new Vector3((i % 10 - 4.5f) * 0.8f, (i / 10 % 4) * 0.8f, 4 + i / 10 * 1.8f);
            var shape = new SceneObject("Shape", o.Transform);
            shape.AddComponent<MeshRenderer>().Mesh = PrimitiveMesh.Cube;
            shape.Transform.LocalScale = new Vector3(0.4f);
            if (markers.AddMarkerToObject3D(i + 1, o, [shape.GetComponent<MeshRenderer>()!]) is null)
                throw new InvalidOperationException("no label for object " + i);
        }
        // Without this check, a scene with no label to find would still give timings, but for less
        // work.
        Update();
        if (markers.ClosestMarker is null) throw new InvalidOperationException("no nearest label");
    }

    [Benchmark]
    public SceneObject? Update()
    {
        // Visibility comes first, so that the search for the nearest label works on this pass's
        // result.
        markers.UpdateVisibility();
        markers.UpdateClosest();
        return markers.ClosestMarker;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Preferences.Use(null);
        AppPaths.OverrideDataFolder(null);
        // A folder that is missing or still in use must not fail the run; other kinds of exception
        // still surface.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
