using Ovarek.Nft.Screens;

namespace Ovarek.Ar;

/// <summary>The labels of the token-bound objects, as far as the main scene interface refreshes them.</summary>
public interface ITokenLabels
{
    /// <summary>Reloads one object's label data; only <see cref="MarkerUpdateResult.Gone"/> means the record is missing.</summary>
    Task<MarkerUpdateResult> UpdateMarkerValues(int arId);
    void RemoveMarker(int arId);
    void RemoveMarkerRoot(int arId);
    void UpdateVisibility();
}
