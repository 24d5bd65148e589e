using System.Numerics;
using Ovarek.Ar;
using Ovarek.Engine;

namespace Ovarek.App.Main;

/// <summary>The AR content of the main scene: the AR camera that the AR session moves, a ground for dragging
/// placed objects, and the manager object (tag "Manager") with the localization client, the placement, the model
/// manager, the ground estimate, the interface, the nearby check and the object templates.</summary>
public static class MainSceneContent
{
    public static SceneObject Build(Scene scene)
    {
        var cam = new SceneObject("AR Camera") { Tag = SceneLookup.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60;
        camera.FarClip = 500;
        cam.Transform.SetPositionAndRotation(ArPlatform.Session.CameraPose.Position, ArPlatform.Session.CameraPose.Rotation);

        // Drags slide objects over this layer; it draws nothing.
        var ground = new SceneObject("Drag Ground") { Layer = Mover.GroundLayer };
        ground.Transform.Position = new Vector3(0, -0.005f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 0.01f, 400);

        var manager = new SceneObject("Manager") { Tag = SceneLookup.ManagerTag };
        // Every component is in place before any wakes, so that each finds the others.
        manager.SetActive(false);
        OvarekAPIDev.JpegEncoder ??= (rgba, width, height, quality) => ImageCodec.EncodeJpegPooled(rgba, width, height, quality);
        manager.AddComponent<OvarekAPIDev>();
        var placement = manager.AddComponent<GetPlaceHoldersDev>();
        var models = manager.AddComponent<ModelManager>();
        models.bundleSource = new MediaBundleSource(ModelBundleCache.Default);
        manager.AddComponent<PlaneManager>();
        manager.AddComponent<StickerManager>();
        manager.AddComponent<Ovarek.Nft.Screens.MarkerManager>();
        placement.tokenObjects = new TokenObjects();
        var ui = manager.AddComponent<UIManager>();
        manager.AddComponent<GetNearObjects>();
        manager.AddComponent<LocationSet>();
        manager.AddComponent<DevLocations>();
        models.BindControls(MainInterfaceBuilder.Build(ui));
        AnchoredObjectTemplates.Build(placement, models);
        new SceneObject(AddModel.ObjectName).AddComponent<AddModel>();
        manager.SetActive(true);
        return manager;
    }
}
