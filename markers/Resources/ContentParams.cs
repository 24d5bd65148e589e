using System.Text.Json.Serialization;

namespace Ovarek.Markers;

/// <summary>What a marker shows: a video or a 3D model resource, its size and where it stands.</summary>
public sealed class ContentParams
{
    public string? Id { get; set; }
    /// <summary><see cref="Constants.ContentTypeVideo"/> or <see cref="Constants.ContentType3d"/>; anything else shows nothing.</summary>
    public string? Type { get; set; }
    /// <summary>Video screen width in metres; 0 uses the marker's size.</summary>
    public float Width { get; set; }
    /// <summary>Video screen height; 0 takes it from the preview's aspect ratio.</summary>
    public float Height { get; set; }
    /// <summary>Uniform scale of a 3D model, applied when above 0.</summary>
    public float Scale { get; set; }
    /// <summary>Stand on the detected ground instead of on the marker.</summary>
    public bool OnGround { get; set; }

    [JsonIgnore]
    public string? VideoUrl { get; set; }

    [JsonIgnore]
    public Texture2D? VideoPreview { get; set; }
}
