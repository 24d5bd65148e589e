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

/// <summary>The scene's token-label manager as the interface sees it.</summary>
public sealed class MarkerManagerLabels(MarkerManager markers) : ITokenLabels
{
    public Task<MarkerUpdateResult> UpdateMarkerValues(int arId) => markers.UpdateMarkerValues(arId);
    public void RemoveMarker(int arId) => markers.RemoveMarker(arId);
    public void RemoveMarkerRoot(int arId) => markers.RemoveMarkerRoot(arId);
    public void UpdateVisibility() => markers.UpdateVisibility();
}
