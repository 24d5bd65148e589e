namespace Ovarek.Ar;

/// <summary>The component of a place label template that shows its anchored object's data.</summary>
public interface IPlaceLabel
{
    void setStickerInfo(StickerInfo sticker);
}

/// <summary>The component of a 3D model template that moves the model along a path over the server-synchronised clock.</summary>
public interface ITrajectory
{
    /// <summary>Switches the trajectory on with its waypoints, time offset and period.</summary>
    void SetTrajectory(string path, string offset, string period, ILocalizationClient? client);
}
