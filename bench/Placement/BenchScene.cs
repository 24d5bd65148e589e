using System.Numerics;
using Ovarek.Ar;
using Ovarek.Engine;

namespace Ovarek.Bench.Placement;

/// <summary>The main scene's AR camera and manager object for a headless benchmark, with a localization client
/// whose one answer the benchmark gives.</summary>
public sealed class BenchScene
{
    public required Camera Camera { get; init; }
    public required GetPlaceHoldersDev Placement { get; init; }
    public required SceneObject Manager { get; init; }

    sealed class Client : ILocalizationClient
    {
        public LocalizationCallback? Pending;
        public bool editorTestMode => false;
        public float globalTimer => 0;
        public void ARLocation(LocalizationCallback callback) => Pending = callback;
        public LocalizationStatus getLocalizationStatus() => LocalizationStatus.Ready;
        public string GetApiURL() => "http://127.0.0.1:9";
    }

    /// <summary>Builds the scene on <paramref name="loop"/>; <paramref name="addComponents"/> adds the manager's
    /// further components before it wakes.</summary>
    public static BenchScene Build(FrameLoop loop, Action<SceneObject, ModelManager>? addComponents = null)
    {
        var cam = new SceneObject("AR Camera") { Tag = SceneLookup.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 1.6f, -2);

        var manager = new SceneObject("Manager") { Tag = SceneLookup.ManagerTag };
        manager.SetActive(false);
        var models = manager.AddComponent<ModelManager>();
        addComponents?.Invoke(manager, models);
        var placement = manager.AddComponent<GetPlaceHoldersDev>();
        placement.kvapi = new Client();
        AnchoredObjectTemplates.Build(placement, models);
        manager.SetActive(true);
        loop.Step(0);
        return new BenchScene { Camera = camera, Placement = placement, Manager = manager };
    }

    /// <summary>One localization answered with <paramref name="stickers"/> at the world origin.</summary>
    public void Localize(StickerInfo[] stickers)
    {
        Placement.startLocalization();
        var zero = new SceneObject("Zero");
        ((Client)Placement.kvapi!).Pending!("bench", zero.Transform, stickers);
        SceneObject.Destroy(zero);
    }
}
