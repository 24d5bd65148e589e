/*
 * Carries one batch of plane changes, raised only when TakeChanges yields one.
 */
namespace Ovarek.Engine;

public sealed record ArPlanesChangedEventArgs(IReadOnlyList<ArPlane> Added, IReadOnlyList<ArPlane> Updated, IReadOnlyList<ArPlane> Removed);
