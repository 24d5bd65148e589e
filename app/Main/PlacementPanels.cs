using System.Numerics;
using Ovarek.Ar;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.App.Main;

/// <summary>The main scene's feedback on localization until its full interface is in place: a progress band
/// while the first localization is awaited, the not-localized panel with a retry, a locate button and the
/// client's status line. It starts the first localization itself, as a first tap on locate would.</summary>
public sealed class PlacementPanels : Component, IPlacementUi, ILocalizationDebugPanel
{
    public SceneObject? localizeProgress { get; set; }
    public SceneObject? notLocalizedForSomeTime { get; set; }
    public bool videoLookAtUser { get; set; }
    public UiText? status;
    public bool locateOnStart = true;
    bool started;

    // Once the AR session tracks and so has a camera image, as a person would wait for the camera to show.
    public override void Update()
    {
        if (started || ArPlatform.Session.State != ArSessionState.Tracking) return;
        started = true;
        if (locateOnStart) Locate();
    }

    public void Locate()
    {
        notLocalizedForSomeTime?.SetActive(false);
        localizeProgress?.SetActive(true);
        GetComponent<GetPlaceHoldersDev>()?.startLocalization();
    }

    public void Located() => localizeProgress?.SetActive(false);

    public void planeDebug(float yplane) { }

    public void statusDebug(string text)
    {
        if (status is not null) status.Text = text;
    }

    public void setDebugPose(float xc, float yc, float zc, float xo, float yo, float zo, float wo, string? recoId) { }
    public void gpsDebug(float lat, float lon, float hdop) { }
    public void localizationMethodDebug(bool oscp, bool ecef, bool geo) { }
    public void SetDebugText(int index, string text) { }

    /// <summary>Builds the panels on one overlay canvas and gives them to a new component on <paramref name="manager"/>.</summary>
    public static PlacementPanels Build(SceneObject manager)
    {
        var panels = manager.AddComponent<PlacementPanels>();
        var canvas = UiBuilder.Canvas("Placement Canvas", sortingOrder: 10);
        var root = canvas.Transform;

        var progress = UiBuilder.Image(root, "Localize Progress", new Color(0, 0, 0, 0.55f), 24);
        progress.RectTransform.TopBand(60, 110, 140, 140);
        UiBuilder.Text(progress.Transform, "Text", "Localizing…", 44, TextAnchor.MiddleCenter, Color.White).RectTransform.Stretch();
        panels.localizeProgress = progress.SceneObject;

        var panel = UiBuilder.Image(root, "Not Localized", UiTheme.Surface, UiTheme.Radius);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880, 560));
        var title = UiBuilder.Text(panel.Transform, "Title", "Not localized", 56, TextAnchor.MiddleCenter);
        title.Bold = true;
        title.RectTransform.TopBand(40, 90, 40, 40);
        var body = UiBuilder.Text(panel.Transform, "Text", "No place was recognised for a while. Point the camera at the street and try again.", 40);
        body.Wrap = true;
        body.RectTransform.TopBand(150, 200, 60, 60);
        var retry = UiBuilder.Button(panel.Transform, "Try Again", "Try again", panels.Locate);
        retry.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(520, 130));
        panel.SceneObject.SetActive(false);
        panels.notLocalizedForSomeTime = panel.SceneObject;

        var locate = UiBuilder.Button(root, "Locate", "Locate", panels.Locate);
        locate.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(420, 120));

        var status = UiBuilder.Text(root, "Status", "", 32, TextAnchor.MiddleLeft, Color.White);
        status.RectTransform.Place(new Vector2(0, 0), new Vector2(0, 0), new Vector2(30, 200), new Vector2(700, 50));
        status.RaycastTarget = false;
        panels.status = status;
        return panels;
    }
}
