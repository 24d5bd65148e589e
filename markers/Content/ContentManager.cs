/*
 * Turns plane and image tracking events into placed contents. Initialise stores what is known
 * about each marker and listens for planes; StartTracking then connects the tracker, whose events
 * move existing contents, create new ones and finally choose the main one. Both event paths share
 * the content list and the ground plane: a new ground re-anchors the contents standing on it, and
 * the next image event moves them there. Images without stored info are skipped, so Initialise has
 * to come before their contents can appear. OnDisable undoes both subscriptions and empties the
 * list.
 */
using System.Collections;
using System.Numerics;

namespace Ovarek.Markers;

/// <summary>Creates the content of each marker once it is tracked stably, keeps it on its marker or on the detected
/// ground, and makes the content the camera looks at the main one.</summary>
public sealed class ContentManager : Component
{
    public const string GroundPlaneIsNull = "Ground plane is null";

    /// <summary>Scene values.</summary>
    public ImageTrackerBase? _imageTracker;
    /// <summary>The AR session's plane detection; the platform's session when left unset.</summary>
    public IArSession? _planeManager;
    /// <summary>
    /// Supplies the 3D template by content id. Without it the content is still placed, but has no
    /// child to show.
    /// </summary>
    public ResourceManager? _resourceManager;
    /// <summary>An inactive object with a <see cref="Content"/> and its box.</summary>
    public SceneObject? _contentTemplate;
    /// <summary>An inactive object with a <see cref="VideoContent"/>.</summary>
    public SceneObject? _videoTemplate;

    /// <summary>
    /// Keyed by image id with exact, case-sensitive comparison.
    /// </summary>
    readonly Dictionary<string, ImageTrackingInfo> _imageInfos = new(StringComparer.Ordinal);
    /// <summary>
    /// Uses the same keys as the infos and holds at most one content per image.
    /// </summary>
    readonly Dictionary<string, Content> _contentList = new(StringComparer.Ordinal);
    ArPlane? _groundPlane;
    bool _trackingStarted;
    /// <summary>
    /// Set by the first plane event and not reset in OnDisable, so a later Initialise need not wait
    /// for another.
    /// </summary>
    bool _planesDiscovered;
    bool _listeningToPlanes;

    /// <summary>
    /// Tells that a plane event has arrived, not that a ground was found; GroundPlane can still be
    /// null.
    /// </summary>
    public bool Initialised { get; private set; }
    public ArPlane? GroundPlane => _groundPlane;
    public IReadOnlyDictionary<string, Content> Contents => _contentList;

    IArSession Planes => _planeManager ??= ArPlatform.Session;

    /// <summary>
    /// Adds to the infos already stored; a repeated image id replaces the earlier info and one
    /// without an id is left out.
    /// </summary>
    public void Initialise(IEnumerable<ImageTrackingInfo> infos)
    {
        this.LogInfo("Initialise");
        foreach (var info in infos)
            if (info.ImageId is { } id) _imageInfos[id] = info;
        // The flag keeps a second call from subscribing twice, which would handle each plane
        // change twice.
        if (!_listeningToPlanes)
        {
            Planes.PlanesChanged += OnPlanesChanged;
            _listeningToPlanes = true;
        }
        StartRoutine(WaitForPlanes());
    }

    IEnumerator WaitForPlanes()
    {
        yield return new WaitUntil(() => _planesDiscovered);
        Initialised = true;
    }

    /// <summary>
    /// Without a tracker the flag stays false, so the call can be repeated once one is set.
    /// </summary>
    public void StartTracking()
    {
        if (_trackingStarted || _imageTracker is null) return;
        _trackingStarted = true;
        _imageTracker.TrackedImagesChangedEvent += OnTrackedImagesChanged;
    }

    public override void OnDisable()
    {
        this.LogInfo("Content manager disabled");
        if (_imageTracker is not null) _imageTracker.TrackedImagesChangedEvent -= OnTrackedImagesChanged;
        _trackingStarted = false;
        // Contents may have been destroyed before this component is disabled, hence the check
        // before cleaning up.
        foreach (var content in _contentList.Values)
            if (Component.IsAlive(content)) content.Cleanup();
        _contentList.Clear();
        if (_listeningToPlanes && _planeManager is not null) _planeManager.PlanesChanged -= OnPlanesChanged;
        _listeningToPlanes = false;
    }

    /// <summary>
    /// The ground is updated before the flag is set, so whoever sees Initialised finds this choice
    /// already made.
    /// </summary>
    void OnPlanesChanged(ArPlanesChangedEventArgs change)
    {
        UpdateGround(change);
        _planesDiscovered = true;
    }

    /// <summary>
    /// Chooses, among the planes of this change, the one farthest below the camera. With signed
    /// distances of 1.4, 0.7 and -0.9 the first wins.
    /// </summary>
    void UpdateGround(ArPlanesChangedEventArgs change)
    {
        var camera = Camera.Main;
        ArPlane? lowest = null;
        if (camera is not null)
        {
            var eye = camera.Transform.Position;
            // Starting at 0 rules out planes the camera is level with or behind.
            float best = 0;
            foreach (var plane in change.Added.Concat(change.Updated))
            {
                if (!Component.IsAlive(plane)) continue;
                float d = plane.SignedDistance(eye);
                if (d > best)
                {
                    best = d;
                    lowest = plane;
                }
            }
        }
        // With no live ground yet, the candidate is taken over as it is, even if null, and no
        // content is re-anchored.
        if (!Component.IsAlive(_groundPlane))
        {
            _groundPlane = lowest;
            return;
        }
        // An update of the present ground plane ends here, so its contents keep their anchors.
        if (lowest is null || lowest.Name == _groundPlane!.Name) return;
        _groundPlane = lowest;
        foreach (var content in _contentList.Values)
        {
            if (!Component.IsAlive(content) || !content.OnGround) continue;
            // The old anchor's position is the preferred start; the object's own position serves
            // when that anchor is gone.
            var from = content.Anchor is { } a && Component.IsAlive(a) ? a.Transform.Position : content.Transform.Position;
            var old = content.Anchor;
            // Only the anchor changes here. The content itself moves when the next image event
            // copies the anchor's pose to it.
            content.Anchor = Planes.AddAnchor(new Pose(_groundPlane.ClosestPoint(from), Quaternion.Identity));
            if (old is not null && Component.IsAlive(old)) Planes.RemoveAnchor(old);
        }
    }

    void OnTrackedImagesChanged(object? sender, ImageTrackerBase.TrackedImagesChangedEventArgs change)
    {
        foreach (var image in change.Images)
        {
            if (!_imageInfos.TryGetValue(image.ImageId, out var info)) continue;
            if (_contentList.TryGetValue(image.ImageId, out var existing))
            {
                // A content on the ground, or one whose image is unstable, is held at its anchor;
                // only a stable image carries its content along.
                if (!image.IsStable || existing.OnGround)
                {
                    if (existing.Anchor is { } anchor && Component.IsAlive(anchor))
                        existing.Transform.SetPositionAndRotation(anchor.Transform.Position, anchor.Transform.Rotation);
                }
                else
                {
                    existing.Transform.SetPositionAndRotation(image.Transform.Position, image.Transform.Rotation);
                }

                continue;
            }
            // A first sighting must be stable, because the pose at this moment becomes the anchor.
            if (!image.IsStable) continue;
            this.LogInfo("Image added: " + image.ImageId);
            var content = Create(image, info);
            // Nothing is stored on failure, so the next stable event for this image tries again.
            if (content is null) continue;
            image.Content = content;
            _contentList[image.ImageId] = content;
        }
        ChooseMain();
    }

    Content? Create(ImageTrackerBase.TrackedImageInfo image, ImageTrackingInfo info)
    {
        var settings = ARMarkersSettings.Instance;
        var marker = new Pose(image.Transform.Position, image.Transform.Rotation);
        switch (info.ContentParams?.Type)
        {
            case Constants.ContentTypeVideo:
                {
                    var content = Place(marker);
                    content?.Initialise(_videoTemplate, info, settings.ShowAllActivatedVideos);
                    return content;
                }
            case Constants.ContentType3d:
                {
                    var pose = marker;
                    // A ground content keeps the point nearest the marker but drops the marker's
                    // rotation, so it stands upright. Without a live ground it falls back to the
                    // marker's pose.
                    if (info.ContentParams.OnGround)
                    {
                        if (Component.IsAlive(_groundPlane)) pose = new Pose(_groundPlane!.ClosestPoint(marker.Position), Quaternion.Identity);
                        else this.LogError(GroundPlaneIsNull);
                    }
                    var content = Place(pose);
                    content?.Initialise(_resourceManager?.GetModelTemplate(info.ContentParams.Id), info, settings.ShowAllActivatedVideos);
                    return content;
                }
            // A missing or unknown content type creates nothing.
            default:
                return null;
        }
    }

    Content? Place(Pose pose)
    {
        if (_contentTemplate is null)
        {
            this.LogError("No content template");
            return null;
        }
        // The anchor exists before the copy is checked, so the failure path below must remove it
        // as well as the copy.
        var anchor = Planes.AddAnchor(pose);
        var copy = SceneObject.Instantiate(_contentTemplate, pose.Position, pose.Rotation);
        copy.SetActive(true);
        var content = copy.GetComponent<Content>();
        if (content is null)
        {
            this.LogError("The content template has no Content");
            SceneObject.Destroy(copy);
            Planes.RemoveAnchor(anchor);
            return null;
        }
        content.Anchor = anchor;
        return content;
    }

    /// <summary>
    /// Keeps at most one content main: the other main one is hidden before the focused one is
    /// shown. If A is main and the camera turns to B, A is hidden and B shown; if it looks between
    /// them, A stays main until it leaves the view.
    /// </summary>
    void ChooseMain()
    {
        Content? focused = null;
        foreach (var c in _contentList.Values)
            if (c.IsFocused) { focused = c; break; }
        if (focused is not null)
        {
            foreach (var c in _contentList.Values)
            {
                if (c == focused || c.State != Content.ContentState.Main) continue;
                c.Hide();
                break;
            }
            if (focused.State != Content.ContentState.Main) focused.Show();
            return;
        }
        foreach (var c in _contentList.Values)
        {
            if (c.State != Content.ContentState.Main || c.IsInCameraView) continue;
            c.Hide();
            break;
        }
    }
}
