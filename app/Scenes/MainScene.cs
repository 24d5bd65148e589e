using Ovarek.Engine;

namespace Ovarek.App.Scenes;

/// <summary>The main AR scene: the AR camera, the manager object with the localization and placement, the panels.</summary>
public static class MainScene
{
    public static void Build(Scene scene)
    {
        Ovarek.App.Main.MainSceneContent.Build(scene);
        Ovarek.App.Markers.MarkerSceneBuilder.AddEntryControl();
    }
}
