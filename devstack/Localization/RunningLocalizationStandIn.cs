using Microsoft.AspNetCore.Builder;

namespace Ovarek.Devstack.Localization;

/// <summary>A started localization stand-in; stops when disposed.</summary>
public sealed class RunningLocalizationStandIn(WebApplication app, LocalizationStandIn standIn, string baseUrl)
    : RunningStandIn(app, baseUrl)
{
    public LocalizationStandIn StandIn { get; } = standIn;

    public IReadOnlyList<ReceivedLocalization> Received => StandIn.Received;
}
