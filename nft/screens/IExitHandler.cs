namespace Ovarek.Nft.Screens;

/// <summary>What the host does with an AR object once the token screens have closed; one operation per outcome.</summary>
public interface IExitHandler
{
    /// <summary>The object was bound to a token.</summary>
    Task Linked();
    /// <summary>The token or the AR record changed.</summary>
    void Updated();
    /// <summary>The object's binding was removed.</summary>
    void Unlinked();
    /// <summary>Nothing changed.</summary>
    void None();
    /// <summary>The user chose to delete the object.</summary>
    void Deleted();
}
