namespace Ovarek.Facades;

/// <summary>The new owner of the gallery contract.</summary>
public class OwnershipModel
{
    public string newOwner { get; set; } = string.Empty;
}
