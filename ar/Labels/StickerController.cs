using System.Collections;
using System.Numerics;
using Ovarek.Engine;
using Ovarek.Engine.Ui;

namespace Ovarek.Ar;

/// <summary>One place label: a board with the object's text and subkind over a pin. It turns to the camera,
/// shows its board up to 15 m and its pin up to 30 m, and on a tap opens its link or the place-label panel.</summary>
public sealed class StickerController : Component, IPlaceLabel
{
    public const float maxDistanceCamToVisibleMarker = 15f;
    public const float maxDistanceCamToVisiblePin = 30f;
    public const int TextLimit = 40;
    public const int TextCut = 30;
    /// <summary>The text's own width that fits the marker; wider texts widen the marker.</summary>
    public const float FittingTextWidth = 444f;
    /// <summary>Marker units per unit of the text, the text's scale inside the marker.</summary>
    public const float TextToMarker = 0.18f;
    public const int PinCheckEveryFrames = 10;

    public SceneObject? pins;
    public SceneObject? passivePin;
    public SceneObject? activePin;
    public RectTransform? markerRt;
    public UiText? sText;
    public UiText? subType;
    public Transform? target;
    public string url = "";
    public IPlaceLabelPanel? uim;
    public Vector3 startLocalScale;
    public Vector3 startPinScale;
    public Vector3 startPinPosition;
    public float koefSticker = 0.5f;
    public float koefPin = 0.017f;
    public float koefUpPin = 100f;
    public float distanceToPinScalingMin = 4f;
    public float distanceToPinScalingMax = 25f;
    public RectTransform? rtt;
    public SceneObject? marker;
    public Visiability? pinVis;
    public StickerInfo? stickerInfo;
    public int timer;
    /// <summary>This label owns the place-label panel; only the panel's owner callback changes it.</summary>
    public bool activated;
    public float distanceToCamera;
    /// <summary>False while the manager keeps this label's marker hidden among too many visible labels; the
    /// manager's choice holds until its next sort, so that markers do not flicker between the two rules.</summary>
    public bool markerAllowed = true;
    /// <summary>The pin was out of view at the last check; the marker stays hidden until it is back, rather than
    /// coming back on the next frame.</summary>
    public bool pinOutOfView;

    public override void Start()
    {
        var camera = SceneObject.FindWithTag(SceneLookup.MainCameraTag) ?? SceneLookup.MainCameraObject;
        target = camera?.Transform;
        var cam = camera?.GetComponent<Camera>();
        foreach (var canvas in GetComponentsInChildren<Canvas>(includeInactive: true)) canvas.WorldCamera = cam;
        uim ??= SceneLookup.OnManager<IPlaceLabelPanel>();

        startLocalScale = Transform.LocalScale * 2;
        if (pins is not null)
        {
            startPinScale = pins.Transform.LocalScale;
            startPinPosition = pins.Transform.LocalPosition;
        }
        distanceToCamera = target is null ? 0 : Vector3.Distance(Transform.Position, target.Position);
        if (distanceToCamera > distanceToPinScalingMax) SetScaling();
        pinVis ??= GetComponentInChildren<Visiability>(includeInactive: true);
    }

    public void setStickerInfo(StickerInfo sInfo)
    {
        if (sText is not null) sText.Text = Cut(sInfo.sText);
        if (subType is not null) subType.Text = Cut(sInfo.sSubType);
        rtt = sText?.RectTransform;
        marker = markerRt?.SceneObject;
        StartRoutine(FitMarkerWidth());
        stickerInfo = sInfo;
    }

    /// <summary>Long texts keep their first 30 characters.</summary>
    public static string Cut(string? text)
    {
        text ??= "";
        return text.Length > TextLimit ? text[..TextCut] : text;
    }

    IEnumerator FitMarkerWidth()
    {
        yield return WaitForEndOfFrame.Instance;
        if (sText is null) yield break;
        float width = sText.PreferredWidth;
        Log.Info("WIDTH ssText     " + sText.Text + "     " + width);
        if (width > FittingTextWidth && markerRt is not null)
        {
            markerRt.SizeDelta = markerRt.SizeDelta with { X = TextToMarker * width };
            // The texts span the marker so that nothing is cut.
            foreach (var t in new[] { sText, subType })
                if (t is not null) t.RectTransform.SizeDelta = t.RectTransform.SizeDelta with { X = width };
        }
    }

    public override void Update()
    {
        if (target is null || target.SceneObject.IsDestroyed) return;
        Transform.LookAt(target.Position);
        Transform.EulerAngles = new Vector3(0, Transform.EulerAngles.Y, 0);

        distanceToCamera = Vector3.Distance(Transform.Position, target.Position);
        Transform.LocalScale = startLocalScale;
        SetMarker(markerAllowed && !pinOutOfView && distanceToCamera <= maxDistanceCamToVisibleMarker);
        if (distanceToCamera > distanceToPinScalingMin && distanceToCamera < distanceToPinScalingMax) SetScaling();

        activePin?.SetActive(activated);
        passivePin?.SetActive(!activated);
        pins?.SetActive(distanceToCamera <= maxDistanceCamToVisiblePin);

        timer += 1;
        if (timer % PinCheckEveryFrames == 0)
        {
            pinOutOfView = !PinVisiability();
            if (pinOutOfView) SetMarker(false);
        }
    }

    void SetScaling()
    {
        if (pins is not null) pins.Transform.LocalScale = startPinScale;
    }

    public void SetMarker(bool value)
    {
        if (marker is null || marker.ActiveSelf == value) return;
        marker.SetActive(value);
    }

    public void buttonPressed()
    {
        if (stickerInfo is not { } s) return;
        if (!string.IsNullOrEmpty(s.sOnTap) && s.sOnTap.Contains("open_url", StringComparison.Ordinal))
        {
            if (!string.IsNullOrEmpty(s.sPath)) uim?.GoToURL(s.sPath);
            return;
        }
        // The panel tells this label through activate whether it owns the panel; a second tap closes it.
        uim?.SetStickerPanel(s, activate);
    }

    public void activate(bool value) => activated = value;

    public float GetDistance() => distanceToCamera;

    public bool PinVisiability() => pinVis is not null && pinVis.VisibleA();
}
