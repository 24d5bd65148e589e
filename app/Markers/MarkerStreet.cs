using Ovarek.Devstack.Markers;
using Ovarek.Engine;

namespace Ovarek.App.Markers;

/// <summary>The printed marker pictures hung on the simulated street, so that the desktop AR session finds them
/// as the phone's camera would: the sample pictures of the marker content stand-in at their printed widths.</summary>
public static class MarkerStreet
{
    public static IReadOnlyList<StreetPoster> Posters(StreetLayout? layout = null)
    {
        var folder = MarkersStandIn.FindContentFolder();
        var catalog = MarkersCatalog.Sample;
        var pictures = new List<(string, Texture2D, float)>();
        foreach (var marker in catalog.Tracking)
        {
            var file = catalog.Images.FirstOrDefault(i => i.Id == marker.ImageId)?.Refs.FirstOrDefault()?.File;
            var path = folder is null || file is null ? null : Path.Combine(folder, file);
            if (path is null || !File.Exists(path))
            {
                Log.Warning($"Marker picture {file} not found; its poster is left off the street");
                continue;
            }
            if (!ImageCodec.TryDecode(File.ReadAllBytes(path), out var texture, out var error))
            {
                Log.Warning($"Marker picture {path} is unreadable: {error}");
                continue;
            }
            pictures.Add((Path.GetFileNameWithoutExtension(path), texture!, marker.Width));
        }
        return (layout ?? StreetLayout.Default).Hang(pictures);
    }
}
