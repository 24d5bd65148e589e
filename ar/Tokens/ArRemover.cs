using System.Globalization;
using Ovarek.Nft.Screens;

namespace Ovarek.Ar;

/// <summary>Takes an unbound object out of the AR scene for the account scene's location removal.</summary>
public sealed class ArRemover : IArRemover
{
    readonly ModelManager? _modelManager = Ovarek.Engine.SceneObject.FindFirstOfType<ModelManager>();

    public void Remove(int arId)
    {
        var markers = MarkerManager.Instance;
        var parent = markers?.GetMarkerParent(arId);
        markers?.RemoveMarker(arId);
        if (parent is not null) _modelManager?.DeleteModel(parent, arId.ToString(CultureInfo.InvariantCulture));
        OvarekAPIDev.Instance?.RemoveFromLoadedNftIds(arId);
    }
}
