namespace Ovarek.Devstack.Markers;

/// <summary>A file of a resource for one platform. <see cref="File"/> is a path under the content folder, served by
/// the stand-in itself, or an absolute http URL that is passed on as it is.</summary>
public sealed record MarkerFileRef(string Platform, string File);

/// <summary>An entry of the image, 3D-model or video list.</summary>
public sealed record MarkerResource(string Id, string Name, string Type, IReadOnlyList<MarkerFileRef> Refs, string? PreviewFile = null);

/// <summary>What a marker shows.</summary>
public sealed record MarkerContent(string Id, string Type, float Width = 0, float Height = 0, float Scale = 0, bool OnGround = false);

/// <summary>A tracking entry: the marker picture's id, its printed size and its content (none: the member is left out).</summary>
public sealed record MarkerEntry(string ImageId, float Width, float Height, MarkerContent? Content);

/// <summary>The four lists the content server gives the marker scene.</summary>
public sealed record MarkersCatalog(
    IReadOnlyList<MarkerResource> Images,
    IReadOnlyList<MarkerResource> Models,
    IReadOnlyList<MarkerResource> Videos,
    IReadOnlyList<MarkerEntry> Tracking)
{
    public const string PosterVideoId = "poster-video";
    public const string PosterModelId = "poster-model";
    public const string PosterGroundId = "poster-ground";

    /// <summary>The sample: three posters of the sample content; the first plays the clip, the second shows the
    /// duck on the poster, the third stands the tower on the ground in front of it.</summary>
    public static MarkersCatalog Sample { get; } = new(
        Images:
        [
            Picture(PosterVideoId, "poster1.png"),
            Picture(PosterModelId, "poster2.png"),
            Picture(PosterGroundId, "poster3.png"),
        ],
        Models:
        [
            Model("model-duck", "duck", "duck.glb"),
            Model("model-tower", "tower", "tower.glb"),
            Model("model-cube", "cube", "cube.glb"),
        ],
        Videos:
        [
            new MarkerResource("video-clip", "clip", "video", [new("android", "clip.mp4")], "clip_preview.jpg"),
        ],
        Tracking:
        [
            new MarkerEntry(PosterVideoId, 0.6f, 0.8f, new MarkerContent("video-clip", "video", Width: 0.6f)),
            new MarkerEntry(PosterModelId, 0.6f, 0.8f, new MarkerContent("model-duck", "3d", Scale: 0.5f)),
            new MarkerEntry(PosterGroundId, 0.6f, 0.8f, new MarkerContent("model-tower", "3d", Scale: 0.8f, OnGround: true)),
        ]);

    public static MarkerResource Picture(string id, string file) => new(id, id, "image", [new("android", file)]);

    public static MarkerResource Model(string id, string name, string file) =>
        new(id, name, "3d", [new("ios", file), new("android", file)]);
}
