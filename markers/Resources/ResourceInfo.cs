namespace Ovarek.Markers;

/// <summary>One entry of the content server's image, model or video list.</summary>
public sealed class ResourceInfo
{
    public string? ChangedBy { get; set; }
    public long ChangedDate { get; set; }
    public string? CreatedBy { get; set; }
    public long CreatedDate { get; set; }
    public string? Id { get; set; }
    public string? Name { get; set; }
    public string? PreviewUrl { get; set; }
    public List<RecourceRef>? Refs { get; set; }
    public string? Type { get; set; }
}

/// <summary>Where a resource's file is for one platform.</summary>
public sealed class RecourceRef
{
    public string? Platform { get; set; }
    public string? Url { get; set; }
}
