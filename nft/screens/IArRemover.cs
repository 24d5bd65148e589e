namespace Ovarek.Nft.Screens;

/// <summary>Takes an AR object out of the AR scene after its token binding was removed: its label goes, the object
/// is destroyed and deleted on the localization server, and its id leaves the loaded token-object ids.</summary>
public interface IArRemover
{
    void Remove(int arId);
}
