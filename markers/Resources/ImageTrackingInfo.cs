using System.Text.Json.Serialization;

namespace Ovarek.Markers;

/// <summary>One marker: the printed picture's id and physical size, and the content bound to it.</summary>
public sealed class ImageTrackingInfo
{
    public string? ImageId { get; set; }
    /// <summary>Physical width of the printed picture in metres.</summary>
    public float Width { get; set; }
    public float Height { get; set; }
    public ContentParams? ContentParams { get; set; }

    /// <summary>The downloaded marker picture; entries without one are not tracked.</summary>
    [JsonIgnore]
    public Texture2D? Texture { get; set; }
}
