using System.Collections.Concurrent;
using System.Numerics;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Enums;
using NftSdkApi.Scripts.Mappers;
using NftSdkApi.Scripts.Mappers.Interfaces;
using NftSdkApi.Scripts.Models;
using NftSdkApi.Scripts.NftApi.Cache;
using NftSdkApi.Scripts.Utils;
using Ovarek.Engine;
using Ovarek.Engine.Ui;
using Ovarek.Nft.Core;

namespace Ovarek.Nft.Screens;

/// <summary>The token labels over token-bound AR objects. Per AR id it keeps the token data loaded from the cache
/// service, the label and the object that carries it; it decides which labels may be seen at all and, every
/// update interval, shows only the label of the nearest visible object, turned to the camera.</summary>
public sealed class MarkerManager : Component
{
    public static MarkerManager? Instance { get; private set; }

    // Written from a worker while the main thread waits for the first load of a reconstruction.
    readonly ConcurrentDictionary<int, ArObject> _markerInfos = new();
    readonly ConcurrentDictionary<int, SceneObject> _markers = new();
    readonly ConcurrentDictionary<int, SceneObject> _markerParents = new();
    SceneObject? _closestMarker;
    int? _closestId, _foundId;
    float _nextInvokeTimeStamp;
    CacheArService? _cachedArService;
    IArMapper _arMapper = new ArMapper();
    ISettingsFactory _settingsFactory = new SettingsFactory();

    /// <summary>Seconds between two searches for the nearest label.</summary>
    public float _updateInterval = 0.5f;
    /// <summary>The label template: an object with a <see cref="MarkerLoader"/>; made at start when none is set.</summary>
    public SceneObject? _markerTemplate;
    /// <summary>Metres between an image's top edge and its label; metres per label unit over images.</summary>
    public float _yOffset = 0.08f;
    public float _scaleMultiplier = 0.0028f;
    /// <summary>Over videos and models: the gap in heights of the object, and metres per label unit.</summary>
    public float _y3DOffset = 0.35f;
    public float _scale3DMultiplier = 0.0028f;
    /// <summary>The most of the screen's height a label covers: an object right in front of the camera keeps a
    /// readable card that leaves the controls around it in view.</summary>
    public const float MaxScreenHeight = 0.2f;
    /// <summary>Labels whose screen point lies closer than this to the left or bottom edge count as off screen.</summary>
    public float _screenBorder = 0f;

    public IReadOnlyDictionary<int, SceneObject> Markers => _markers;

    /// <summary>A reload found the record of an AR id (on the frame loop when called from it).</summary>
    public event Action<int>? RecordRefreshed;

    /// <summary>The record writes of the last refresh that found the records behind the chain.</summary>
    public Task<bool> LastRecordSync { get; private set; } = Task.FromResult(true);
    public SceneObject? ClosestMarker => _closestMarker;

    public override void Awake()
    {
        if (Instance is { } first && IsAlive(first))
        {
            Log.Info($" {SceneObject.Name}: Pseudo-singletone is already assigned at {first.SceneObject.Name} ");
            return;
        }
        Instance = this;
    }

    public override void Start()
    {
        _cachedArService = new CacheArService();
        _arMapper = new ArMapper();
        _settingsFactory = new SettingsFactory();
        NftSceneOpener.SetParameterInstance();
        if (_markerTemplate is null)
        {
            var holder = new SceneObject("Token Label Template", Transform);
            holder.SetActive(false);
            _markerTemplate = MarkerLoader.CreateTemplate(holder.Transform).SceneObject;
        }
    }

    public override void OnDestroy()
    {
        _markerInfos.Clear();
        _markers.Clear();
        _markerParents.Clear();
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    CacheArService Service => _cachedArService ??= new CacheArService();

    // ---- label data

    /// <summary>Loads the label data of every listed id in one request; an id already known keeps its data.</summary>
    public async Task LoadNfts(List<int> kvvIds)
    {
        var records = await Service.GetArsAsync(kvvIds);
        if (records is not { Count: > 0 }) return;
        foreach (var id in kvvIds)
        {
            var record = records.FirstOrDefault(r => r.Id == id);
            if (record is not null && _arMapper.Map(record) is { } ar) _markerInfos.TryAdd(id, ar);
        }
    }

    /// <summary>Loads one record as label data (a known id keeps its data) and gives it, or none.</summary>
    public async Task<ArObject?> AddMarkerDataToCache(int kvvId)
    {
        var ar = _arMapper.Map(await Service.GetArAsync(kvvId));
        if (ar is not null) _markerInfos.TryAdd(kvvId, ar);
        return ar;
    }

    /// <summary>Reloads the label data of an id and refills its label. An id without data is looked up as well,
    /// so that an object whose first load failed can still be told apart from one whose record is gone.</summary>
    public async Task<MarkerUpdateResult> UpdateMarkerValues(int kvvId)
    {
        var lookup = await Service.FindArAsync(kvvId);
        if (lookup.Missing) return MarkerUpdateResult.Gone;
        if (_arMapper.Map(lookup.Record) is not { } ar) return MarkerUpdateResult.Failed;
        // The chain's owner and price win over a record whose writes were lost; the record follows behind.
        LastRecordSync = await TokenChainState.Reconcile(ar, new CacheNftService(), Service, new NftMapper(), _arMapper);
        _markerInfos[kvvId] = ar;
        if (_markers.TryGetValue(kvvId, out var label) && !label.IsDestroyed)
        {
            if (ar.Nft is null) label.SetActive(false);
            else label.GetComponent<MarkerLoader>()?.LoadMarker(ar);
        }
        RecordRefreshed?.Invoke(kvvId);
        return MarkerUpdateResult.Updated;
    }

    public ArObject? GetMarkerById(int kvvId) => _markerInfos.GetValueOrDefault(kvvId);

    public ArObject? GetMarkerByNftId(System.Numerics.BigInteger nftId) =>
        _markerInfos.Values.FirstOrDefault(ar => ar.Nft is not null && ar.Nft.NftId == nftId);

    /// <summary>The shown object of one token: equal ids in two contracts are two tokens.</summary>
    public ArObject? GetMarkerByNftId(string? contractAddress, System.Numerics.BigInteger nftId) =>
        _markerInfos.Values.FirstOrDefault(ar => ar.Nft is { } nft && nft.NftId == nftId &&
            string.Equals(nft.Contract?.Address, contractAddress, StringComparison.OrdinalIgnoreCase));

    /// <summary>Puts label data in place as a load would.</summary>
    internal void SetMarkerData(int kvvId, ArObject ar) => _markerInfos[kvvId] = ar;

    public SceneObject? GetMarkerObject(int kvvId) => _markers.GetValueOrDefault(kvvId);
    public SceneObject? GetMarkerParent(int kvvId) => _markerParents.GetValueOrDefault(kvvId);

    /// <summary>Empties the label data only.</summary>
    public void ClearMarkers() => _markerInfos.Clear();

    // ---- building labels

    /// <summary>A label over an image card: the card's picture is the parent's first child.</summary>
    public SceneObject? AddMarkerToObject(int kvvId, SceneObject parent)
    {
        if (LabelData(kvvId) is not { } ar) return null;
        var root = Root(parent, _scaleMultiplier);
        if (parent.Transform.ChildCount > 0)
        {
            var src = parent.Transform.GetChild(0);
            var scaleY = parent.Transform.LossyScale.Y;
            root.Transform.LocalRotation = src.LocalRotation;
            root.Transform.LocalPosition = new Vector3(src.LocalPosition.X,
                src.LocalPosition.Y + src.LocalScale.Y * 0.5f + _yOffset / (scaleY == 0 ? 1 : scaleY), src.LocalPosition.Z);
        }
        var label = Label(root, ar, anchored: true);
        return Register(kvvId, parent, label, ar);
    }

    /// <summary>A label over a video screen, above the highest of its pictures.</summary>
    public SceneObject? AddMarkerToVideo(int kvvId, SceneObject parent) =>
        AddMarkerToObject3D(kvvId, parent, parent.GetComponentsInChildren<Renderer>(includeInactive: true));

    /// <summary>A label over a model, above the highest of <paramref name="renderers"/>.</summary>
    public SceneObject? AddMarkerToObject3D(int kvvId, SceneObject parent, IReadOnlyList<Renderer>? renderers)
    {
        if (LabelData(kvvId) is not { } ar) return null;
        // Texts and canvases float around the object; they are not part of its shape.
        var shapes = renderers?.Where(r => r is not (Canvas or TextRenderer3D) && !r.SceneObject.IsDestroyed).ToList();
        if (shapes is not { Count: > 0 }) return null;
        var top = shapes[0];
        float best = Top(top);
        for (int i = 1; i < shapes.Count; i++)
        {
            float t = Top(shapes[i]);
            if (t > best) (top, best) = (shapes[i], t);
        }
        var root = Root(parent, _scale3DMultiplier);
        var p = top.Transform.Position;
        root.Transform.Position = new Vector3(p.X, p.Y + top.WorldBounds.Size.Y * (_y3DOffset + 0.5f), p.Z);
        root.Transform.Rotation = Quaternion.Identity;
        var label = Label(root, ar, anchored: false);
        return Register(kvvId, parent, label, ar);
    }

    static float Top(Renderer r) => r.Transform.Position.Y + r.WorldBounds.Size.Y;

    /// <summary>Label data that can make a label: a record without a token has nothing to show.</summary>
    ArObject? LabelData(int kvvId) => _markerInfos.TryGetValue(kvvId, out var ar) && ar.Nft is not null ? ar : null;

    /// <summary>The label root: a world-space canvas under the object, sized in metres whatever the object's scale.</summary>
    SceneObject Root(SceneObject parent, float metresPerUnit)
    {
        var canvas = UiBuilder.WorldCanvas("Token Label Root", MarkerLoader.Size, 1f, parent.Transform);
        canvas.RectTransform.Pivot = new Vector2(0.5f, 0);
        canvas.MaxScreenHeight = MaxScreenHeight;
        var s = parent.Transform.LossyScale;
        canvas.Transform.LocalScale = new Vector3(metresPerUnit / NonZero(s.X), metresPerUnit / NonZero(s.Y), metresPerUnit / NonZero(s.Z));
        canvas.SceneObject.Layer = UiObject.Layer;
        return canvas.SceneObject;
    }

    static float NonZero(float v) => v == 0 ? 1 : v;

    SceneObject Label(SceneObject root, ArObject ar, bool anchored)
    {
        var label = SceneObject.Instantiate(_markerTemplate ?? throw new InvalidOperationException("The token labels have no template."), root.Transform);
        label.SetActive(true);
        if (anchored && label.GetComponent<RectTransform>() is { } rt)
        {
            rt.Pivot = rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0);
            rt.AnchoredPosition = Vector2.Zero;
        }
        label.Transform.LocalPosition = anchored ? Vector3.Zero : label.Transform.LocalPosition;
        // The card reads from its back; the root turns its front to the camera.
        label.Transform.LocalRotation = MathUtil.Euler(0, -180, 0);
        label.GetComponent<MarkerLoader>()?.LoadMarker(ar);
        label.SetActive(false);
        return label;
    }

    SceneObject Register(int kvvId, SceneObject parent, SceneObject label, ArObject ar)
    {
        _markers.TryAdd(kvvId, label);
        _markerParents.TryAdd(kvvId, parent);
        UpdateSingleMarkerVisibility(ar, parent, label);
        return label;
    }

    // ---- visibility

    /// <summary>Shows object and label only while a user is signed in, the token is on the selected network, and
    /// the object is published or owned by that user; gallery tokens on the selected network are left alone.</summary>
    public void UpdateSingleMarkerVisibility(ArObject ar, SceneObject parent, SceneObject marker) =>
        ApplyVisibility(ar, parent, marker, NetworkText(), PreferenceUtils.PublicKey);

    void ApplyVisibility(ArObject ar, SceneObject parent, SceneObject marker, string network, string? address)
    {
        if (ar.Nft is null)
        {
            // Its token went: there is no label to show, but the object is not ours to hide.
            marker.SetActive(false);
            return;
        }
        bool onNetwork = ar.Nft.Contract?.Network == network;
        if (onNetwork && _settingsFactory.CreateGallerySettings(ar.Nft).IsTokenAlwaysVisible) return;
        bool visible = !string.IsNullOrEmpty(address) && onNetwork &&
                       (ar.Published || string.Equals(ar.Nft.Owner?.Address, address, StringComparison.CurrentCultureIgnoreCase));
        parent.SetActive(visible);
        marker.SetActive(visible);
    }

    static string NetworkText() =>
        EnumUtility.GetDescriptionFromEnumValue(NftAppParameters.Instance?.NetworkName ?? PreferenceUtils.Network);

    /// <summary>Applies the rule to every object that still has label data and a label.</summary>
    public void UpdateVisibility()
    {
        // Read once: the network's text and the stored address are the same for every object.
        var network = NetworkText();
        var address = PreferenceUtils.PublicKey;
        foreach (var (id, parent) in _markerParents)
        {
            if (parent.IsDestroyed) continue;
            if (_markerInfos.TryGetValue(id, out var ar) && _markers.TryGetValue(id, out var label) && !label.IsDestroyed)
                ApplyVisibility(ar, parent, label, network, address);
        }
    }

    // ---- removal

    /// <summary>Destroys the label and forgets its data; the carrying object stays registered.</summary>
    public void RemoveMarker(int arId)
    {
        if (!_markerInfos.ContainsKey(arId) || !_markers.TryGetValue(arId, out var label)) return;
        SceneObject.Destroy(label.Transform.Parent?.SceneObject ?? label);
        _markers.TryRemove(arId, out _);
        _markerInfos.TryRemove(arId, out _);
        _closestMarker = null;
        _closestId = null;
    }

    /// <summary>Destroys the object that carries the label.</summary>
    public void RemoveMarkerRoot(int arId)
    {
        if (!_markerParents.TryRemove(arId, out var parent)) return;
        SceneObject.Destroy(parent);
    }

    public void HideClosest() => _closestMarker?.SetActive(false);

    public void MakeMarkerClickable(SceneObject? label, Action action)
    {
        if (label?.GetComponentInChildren<Button>(includeInactive: true) is { } button) button.OnClick.AddListener(action);
    }

    // ---- the nearest label

    public override void Update()
    {
        if (Time.TimeSinceStart < _nextInvokeTimeStamp) return;
        _nextInvokeTimeStamp = Time.TimeSinceStart + _updateInterval;
        UpdateClosest();
    }

    /// <summary>Shows the nearest visible label, turned to the camera, and hides the one shown before.</summary>
    public void UpdateClosest()
    {
        var camera = Camera.Main;
        if (camera is null) return;
        var previous = _closestMarker;
        var closest = FindClosest(camera);
        if (closest is null) return;
        if (previous is not null && !previous.IsDestroyed && previous != closest) previous.SetActive(false);
        closest.SetActive(true);
        if (closest.Transform.Parent is { } root) root.LookAt(camera.Transform.Position);
        _closestMarker = closest;
        _closestId = _foundId;
    }

    /// <summary>The nearest label that may be seen and lies on screen; distances are compared at centimetres, so
    /// the first of two labels at the same rounded distance stays. None visible keeps the previous one.</summary>
    public SceneObject? FindClosest(Camera camera)
    {
        if (_closestMarker is null && _markers.IsEmpty) return null;
        // The previous one stays when none is on screen, unless it may no longer show at all.
        SceneObject? best = _closestMarker is { } current && _closestId is { } currentId &&
                            _markers.TryGetValue(currentId, out var known) && known == current && MayShow(currentId, current) ? current : null;
        float bestDistance = float.MaxValue;
        var eye = camera.Transform.Position;
        int? bestId = best is null ? null : _closestId;
        foreach (var (id, label) in _markers)
        {
            if (!MayShow(id, label)) continue;
            // Every label that shows reads the right way round, not only the nearest one.
            label.Transform.Parent?.LookAt(eye);
            var at = label.Transform.Position;
            if (!OnScreen(camera, at)) continue;
            float distance = Vector3.Distance(eye, at);
            if (MathF.Round(distance, 2, MidpointRounding.ToEven) < MathF.Round(bestDistance, 2, MidpointRounding.ToEven))
            {
                best = label;
                bestId = id;
                bestDistance = distance;
            }
        }
        _foundId = bestId;
        return best;
    }

    /// <summary>Labels rest inactive between searches, so hidden means that the rule hid their object or that their
    /// token went; a destroyed label went with its object.</summary>
    bool MayShow(int id, SceneObject label) =>
        !label.IsDestroyed &&
        _markerParents.TryGetValue(id, out var parent) && !parent.IsDestroyed && parent.ActiveInHierarchy &&
        _markerInfos.TryGetValue(id, out var ar) && ar.Nft is not null;

    bool OnScreen(Camera camera, Vector3 world) => IsOnScreen(camera, camera.WorldToScreenPoint(world));

    /// <summary>Whether a screen point (pixels, depth) counts as on screen: from the border up to the edges, ahead.</summary>
    internal bool IsOnScreen(Camera camera, Vector3 p) =>
        p.X >= _screenBorder && p.X <= camera.PixelWidth && p.Y >= _screenBorder && p.Y <= camera.PixelHeight && p.Z > 0;
}
