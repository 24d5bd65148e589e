using Microsoft.AspNetCore.Builder;

namespace Ovarek.Devstack.Markers;

/// <summary>A started marker content stand-in; stops when disposed.</summary>
public sealed class RunningMarkersStandIn(WebApplication app, MarkersStandIn standIn, string baseUrl)
    : RunningStandIn(app, baseUrl)
{
    public MarkersStandIn StandIn { get; } = standIn;
}
