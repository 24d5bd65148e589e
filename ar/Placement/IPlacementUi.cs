using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>What the placement and the object behaviours show through the main scene interface on the manager object.</summary>
public interface IPlacementUi
{
    /// <summary>Shown while the first localization is awaited.</summary>
    SceneObject? localizeProgress { get; }
    /// <summary>The not-localized panel.</summary>
    SceneObject? notLocalizedForSomeTime { get; }
    /// <summary>Video screens turn to the user.</summary>
    bool videoLookAtUser { get; }
    /// <summary>After a new reconstruction was placed.</summary>
    void Located();
    /// <summary>The ground height estimate.</summary>
    void planeDebug(float yplane);
}

/// <summary>The stored test locations, used instead of real localizations in the client's test mode.</summary>
public interface IDevLocations
{
    void StartDevLocation();
}
