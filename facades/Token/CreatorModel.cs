namespace Ovarek.Facades;

/// <summary>A token id.</summary>
public class CreatorModel
{
    public int TokenId { get; set; }
}
