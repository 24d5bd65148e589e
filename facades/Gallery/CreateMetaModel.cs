namespace Ovarek.Facades;

/// <summary>Metadata of a gallery token whose files are already stored.</summary>
public class CreateMetaModel
{
    public int TokenId { get; set; }
    public string name { get; set; } = string.Empty;
    public string description { get; set; } = string.Empty;
    public string imageLink { get; set; } = string.Empty;
    public string animLink { get; set; } = string.Empty;
}
