namespace Ovarek.Facades;

/// <summary>A token id.</summary>
public class OwnerModel
{
    public int TokenId { get; set; }
}
