namespace Ovarek.Ar;

/// <summary>Where the current localization stands.</summary>
public enum LocalizationStatus
{
    NotStarted = 0,
    GetGPSData = 1,
    NoGPSData = 2,
    WaitForAPIAnswer = 3,
    ServerError = 4,
    CantLocalize = 5,
    Ready = 6,
}
