/*
 * Builds the scene that the placement benchmarks run on, with scripted replacements for the AR
 * session, video player, localization and model downloads. Open wires the components, wakes them
 * and starts one localization, whose callback is left in Client.Pending. The benchmark then
 * invokes that callback with objects from Stickers, and the placement builds them.
 */
using System.Numerics;
using Ovarek.Ar;
using Ovarek.Engine;
using Ovarek.Nft.Core;

namespace Ovarek.Bench.Placement;

/// <summary>A headless main scene: the AR camera, the manager object with the placement and its templates, a
/// localization client the benchmark answers itself, and models that build at once.</summary>
public static class PlacementScene
{
    public static (FrameLoop loop, Camera camera, GetPlaceHoldersDev placement, Client client) Open()
    {
        Log.SetConsoleEnabled(false);
        var loop = new FrameLoop();
        // These are static settings shared by the whole process, so they are in place before any
        // component wakes, and a later Open sets them again.
        ArPlatform.Session = new ScriptedArSession();
        VideoPlayerComponent.PlayerFactory = () => new ScriptedVideoPlayer();
        BuildSettings.Override(AnchoredObjectBuilder.ContentServerSetting, "http://127.0.0.1:9");
        // Image cards without a path of their own find the default picture here under its cache
        // file name. TryAdd keeps an entry that an earlier Open has left.
        ButtonImageLoader.FallbackCache.TryAdd(TextureLoader.CacheFileName(AnchoredObjectBuilder.DefaultImageUrl, null), new Texture2D(64, 32));

        var cam = new SceneObject("AR Camera") { Tag = SceneLookup.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 1.6f, -2);

        var manager = new SceneObject("Manager") { Tag = SceneLookup.ManagerTag };
        // The manager stays inactive while it is put together, so its components wake only after
        // the bundle source, the client and the templates are set.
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

        // Has to come after the waking step. It makes the placement call ARLocation, which fills
        // the Pending callback that the benchmarks invoke.
        placement.startLocalization();
        return (loop, camera, placement, client);
    }

    /// <summary>Objects of the four kinds in turn, spread over a street-sized grid.</summary>
    public static StickerInfo[] Stickers(int count)
    {
        var list = new StickerInfo[count];
        for (int i = 0; i < count; i++)
        {
            // Integer division gives rows of 20. Object 47 is in row 2: x = 7 - 10 = -3, y = 1 + 2
            // = 3, z = 4 + 2 * 1.5 = 7. Depth starts over after 50 rows and height after 3, so
            // places repeat from object 3000 on.
            var centre = new Vector3(i % 20 - 10, 1 + i / 20 % 3, 4 + i / 20 % 50 * 1.5f);
            var s = new StickerInfo { mainPositions = centre, objectId = i.ToString(System.Globalization.CultureInfo.InvariantCulture), vertical = true };
            // Corners of an upright rectangle 0.8 wide and 0.6 high around the centre, in order
            // round its edge from the upper one at negative x.
            s.positions = [centre + new Vector3(-0.4f, 0.3f, 0), centre + new Vector3(0.4f, 0.3f, 0), centre + new Vector3(0.4f, -0.3f, 0), centre + new Vector3(-0.4f, -0.3f, 0)];
            switch (i % 4)
            {
                case 0: s.type = "VIDEO"; s.sPath = "http://127.0.0.1:9/clip.mp4"; break;
                case 1: s.type = "IMAGE"; break;
                // Only i = 2, 6, 10, 14 and so on get here, so i % 8 is 2 or 6 and every second
                // model is grounded.
                case 2: s.type = "3D"; s.bundleName = "model"; s.grounded = i % 8 == 2; break;
                // Labels have i = 3, 7, 11, 15, which gives food, shop, place, then food again.
                default: s.sType = (i % 3) switch { 0 => "food", 1 => "shop", _ => "place" }; s.sText = "Place " + i; break;
            }
            list[i] = s;
        }
        return list;
    }

    public sealed class Client : ILocalizationClient
    {
        public LocalizationCallback? Pending;
        public bool editorTestMode => false;
        public float globalTimer => 0;
        /// <summary>
        /// Keeps only the latest callback and doesn't answer it, so the benchmark decides when the
        /// localization ends.
        /// </summary>
        public void ARLocation(LocalizationCallback callback) => Pending = callback;
        public LocalizationStatus getLocalizationStatus() => LocalizationStatus.Ready;
        public string GetApiURL() => "http://127.0.0.1:9";
    }

    /// <summary>
    /// Source and bundle in one object: a download hands back this same instance, already finished,
    /// so models need no network and no waiting.
    /// </summary>
    public sealed class Bundles : IModelBundleSource, IModelBundle
    {
        public string Name => "model";
        public bool Contains(string assetName) => true;

        public SceneObject Instantiate(string assetName, Transform parent)
        {
            var o = new SceneObject(assetName, parent);
            // The renderer makes each model count in Renderer.All, which the benchmarks read.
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
}
