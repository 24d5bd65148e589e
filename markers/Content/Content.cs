using System.Numerics;

namespace Ovarek.Markers;

/// <summary>One placed content of a marker: a video screen or a 3D model under a flat box the size of the marker.
/// It knows whether the camera looks straight at it and whether it is in view; the content manager shows the
/// focused one and hides the others.</summary>
public sealed class Content : Component
{
    public enum ContentState
    {
        None = 0,
        Main = 1,
        Side = 2,
    }

    /// <summary>How far the camera's ray looks for the box.</summary>
    public const float FocusDistance = 100f;

    /// <summary>The content's box (scene value).</summary>
    public BoxCollider? _boxCollider;

    ImageTrackingInfo? _trackingInfo;
    SceneObject? _childTemplate;
    SceneObject? _childContent;
    VideoContent? _videoContent;
    ContentState _state;
    bool _isInitialised;
    bool _showAllActivatedVideos;
    double _playTime;
    bool _isFocused;
    bool _isInCameraView;
    Camera? _camera;

    /// <summary>Holds the content's pose in the world.</summary>
    public ArAnchor? Anchor { get; set; }

    public bool IsFocused => _isFocused;
    public ContentState State => _state;
    public bool IsInCameraView => _isInCameraView;
    public bool IsInitialised => _isInitialised;
    public bool OnGround => _trackingInfo?.ContentParams?.OnGround ?? false;
    public string? ContentType => _trackingInfo?.ContentParams?.Type;
    public SceneObject? ChildContent => _childContent;
    public VideoContent? VideoContent => _videoContent;
    /// <summary>The time a video resumes from when it is shown again.</summary>
    public double PlayTime => _playTime;

    public override void Start() => _camera = Camera.Main;

    public override void FixedUpdate()
    {
        if (!_isInitialised || _boxCollider is null) return;
        var current = Camera.Main;
        if (current is not null)
        {
            var ray = new Ray(current.Transform.Position, current.Transform.Forward);
            _isFocused = Array.Exists(Physics.RaycastAll(ray, FocusDistance), h => h.Collider == _boxCollider);
        }
        if (!Component.IsAlive(_camera)) _camera = Camera.Main;
        _isInCameraView = _camera is not null && _camera.IsVisible(_boxCollider.Bounds);
    }

    public void Initialise(SceneObject? template, ImageTrackingInfo trackingInfo, bool showAllActivatedVideos)
    {
        this.LogInfo("Initialise content");
        if (_boxCollider is not null) _boxCollider.Size = new Vector3(trackingInfo.Width, 0, trackingInfo.Height);
        _trackingInfo = trackingInfo;
        _showAllActivatedVideos = showAllActivatedVideos;
        _childTemplate = template;
        _isInitialised = true;
        if (ContentType == Constants.ContentType3d || (ContentType == Constants.ContentTypeVideo && showAllActivatedVideos))
            BuildChild();
    }

    public void Show()
    {
        _state = ContentState.Main;
        if (ContentType != Constants.ContentTypeVideo) return;
        if (!_showAllActivatedVideos) BuildChild();
        _videoContent?.PlayVideo(_playTime);
    }

    public void Hide()
    {
        _state = ContentState.Side;
        if (ContentType != Constants.ContentTypeVideo) return;
        if (_videoContent is not null)
        {
            _videoContent.PauseVideo();
            // Before the player is prepared its time is 0; the video keeps the time it was asked to start from.
            _playTime = _videoContent.GetPlayTime();
        }
        if (!_showAllActivatedVideos) CleanupContent();
    }

    public void Cleanup()
    {
        CleanupContent();
        _isInitialised = false;
    }

    void BuildChild()
    {
        if (_childTemplate is null || _trackingInfo is null || SceneObject.IsAlive(_childContent)) return;
        var child = SceneObject.Instantiate(_childTemplate, Transform);
        child.Transform.LocalPosition = Vector3.Zero;
        child.Transform.LocalRotation = Quaternion.Identity;
        var content = _trackingInfo.ContentParams!;
        if (ContentType == Constants.ContentTypeVideo)
        {
            _videoContent = child.GetComponentInChildren<VideoContent>(includeInactive: true);
            child.SetActive(true);
            bool own = content.Width > 0;
            float width = own ? content.Width : _trackingInfo.Width;
            float height = own ? content.Height : _trackingInfo.Height;
            _videoContent?.Setup(content.VideoUrl ?? "", content.VideoPreview, width, height, MarkerAspect(_trackingInfo));
        }
        else
        {
            if (content.Scale > 0) child.Transform.LocalScale = new Vector3(content.Scale);
            child.SetActive(true);
        }
        _childContent = child;
    }

    void CleanupContent()
    {
        if (_videoContent is not null)
        {
            _videoContent.StopAllRoutines();
            _videoContent.StopVideo();
            _videoContent = null;
        }
        if (SceneObject.IsAlive(_childContent))
        {
            _childContent!.Transform.SetParent(null);
            SceneObject.Destroy(_childContent);
        }
        _childContent = null;
    }

    static float MarkerAspect(ImageTrackingInfo info) => info.Width > 0 && info.Height > 0 ? info.Height / info.Width : 0;
}
