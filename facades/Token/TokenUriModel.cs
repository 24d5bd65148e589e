namespace Ovarek.Facades;

/// <summary>A token id.</summary>
public class TokenUriModel
{
    public int TokenId { get; set; }
}
