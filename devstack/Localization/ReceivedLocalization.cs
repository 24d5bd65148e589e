namespace Ovarek.Devstack.Localization;

/// <summary>What the stand-in read from one localization request, kept for tests and the demo's log.</summary>
public sealed record ReceivedLocalization(
    string Path,
    string? Accept,
    string? UserAgent,
    string? ContentType,
    double Latitude,
    double Longitude,
    double? Accuracy,
    int ImageLength,
    string? ImageFileName,
    string? ImageContentType,
    string? Description,
    string? Hint,
    string? Body,
    string? ReconstructionId);
