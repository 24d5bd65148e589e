using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ovarek.Ar;
using Ovarek.Engine;
using Ovarek.Nft.Core;

namespace Ovarek.Bench.Placement;

/// <summary>One headless frame of the main scene with 200 anchored objects of mixed kinds (videos, image cards,
/// 3D models, place labels) in view: the frame's updates and the list of what the renderer would draw.</summary>
[MemoryDiagnoser]
public class PlacementFrameBenchmark
{
    const int Objects = 200;
    FrameLoop loop = null!;
    Camera camera = null!;
    readonly List<(Renderer renderer, Matrix4x4 world)> drawList = new(4096);

    sealed class Client : ILocalizationClient
    {
        public LocalizationCallback? Pending;
        public bool editorTestMode => false;
        public float globalTimer => 0;
        public void ARLocation(LocalizationCallback callback) => Pending = callback;
        public LocalizationStatus getLocalizationStatus() => LocalizationStatus.Ready;
        public string GetApiURL() => "http://127.0.0.1:9";
    }

    sealed class Bundles : IModelBundleSource, IModelBundle
    {
        public string Name => "model";
        public bool Contains(string assetName) => true;

        public SceneObject Instantiate(string assetName, Transform parent)
        {
            var o = new SceneObject(assetName, parent);
            o.AddComponent<MeshRenderer>().Color = new Color(0.8f, 0.4f, 0.2f);
            return o;
        }

        public IModelBundleDownload Download(string url, string cacheKey) => new Done(this);

        sealed class Done(IModelBundle bundle) : IModelBundleDownload
        {
            public float Progress => 1;
            public string? Error => null;
            public IModelBundle? Bundle => bundle;
            public bool KeepWaiting => false;
            public void Dispose() { }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleEnabled(false);
        loop = new FrameLoop();
        ArPlatform.Session = new ScriptedArSession();
        VideoPlayerComponent.PlayerFactory = () => new ScriptedVideoPlayer();
        BuildSettings.Override(AnchoredObjectBuilder.ContentServerSetting, "http://127.0.0.1:9");
        ButtonImageLoader.FallbackCache.TryAdd(TextureLoader.CacheFileName(AnchoredObjectBuilder.DefaultImageUrl, null), new Texture2D(64, 32));

        var cam = new SceneObject("AR Camera") { Tag = SceneLookup.MainCameraTag };
        camera = cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 1.6f, -2);

        var manager = new SceneObject("Manager") { Tag = SceneLookup.ManagerTag };
        manager.SetActive(false);
        var models = manager.AddComponent<ModelManager>();
        models.bundleSource = new Bundles();
        manager.AddComponent<PlaneManager>();
        var placement = manager.AddComponent<GetPlaceHoldersDev>();
        var client = new Client();
        placement.kvapi = client;
        AnchoredObjectTemplates.Build(placement, models);
        manager.SetActive(true);
        loop.Step(0);

        placement.startLocalization();
        var zero = new SceneObject("Zero");
        client.Pending!("bench", zero.Transform, Stickers());
        SceneObject.Destroy(zero);
        placement.turnOffPlaceHolders(true);
        for (int i = 0; i < 120; i++) loop.Step(1.0 / 60);

        // Measure the scene meant, not a half-built one.
        int cards = placement.recos[0].GetComponentsInChildren<ButtonImageLoader>().Count(c => c.ButtonImage?.Texture is not null);
        int loaded = placement.models.Count(m => m.Transform.Find(AssetLoader.DefaultInstantiatedObjectName) is not null);
        if (cards != Objects / 4 || loaded != Objects / 4 || placement.stickerObjects.Count != Objects / 4 || placement.videoURLs.Count != Objects / 4)
            throw new InvalidOperationException($"scene not as meant: {cards} cards, {loaded} models, {placement.stickerObjects.Count} labels, {placement.videoURLs.Count} videos");
        Console.WriteLine($"draw list: {BuildDrawList()} renderers");
    }

    static StickerInfo[] Stickers()
    {
        var list = new StickerInfo[Objects];
        for (int i = 0; i < Objects; i++)
        {
            var centre = new Vector3(i % 20 - 10, 1 + i / 20 % 3, 4 + i / 20 * 1.5f);
            var s = new StickerInfo { mainPositions = centre, objectId = i.ToString(System.Globalization.CultureInfo.InvariantCulture), vertical = true };
            s.positions = [centre + new Vector3(-0.4f, 0.3f, 0), centre + new Vector3(0.4f, 0.3f, 0), centre + new Vector3(0.4f, -0.3f, 0), centre + new Vector3(-0.4f, -0.3f, 0)];
            switch (i % 4)
            {
                case 0: s.type = "VIDEO"; s.sPath = "http://127.0.0.1:9/clip.mp4"; break;
                case 1: s.type = "IMAGE"; break;
                case 2: s.type = "3D"; s.bundleName = "model"; s.grounded = i % 8 == 2; break;
                default: s.sType = (i % 3) switch { 0 => "food", 1 => "shop", _ => "place" }; s.sText = "Place " + i; break;
            }
            list[i] = s;
        }
        return list;
    }

    /// <summary>A 60 fps frame: most frames run one fixed step, some none.</summary>
    [Benchmark]
    public int Frame()
    {
        loop.Step(1.0 / 60);
        return BuildDrawList();
    }

    /// <summary>What the renderer collects before it draws: enabled renderers the camera sees, with their matrices.</summary>
    int BuildDrawList()
    {
        drawList.Clear();
        var renderers = Renderer.All(loop);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || (camera.CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
            drawList.Add((r, r.Transform.LocalToWorldMatrix));
        }
        return drawList.Count;
    }
}
