using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>What the placement and the placed objects need of the localization client on the manager object.</summary>
public interface ILocalizationClient
{
    /// <summary>Test mode: localizations come from the stored test locations instead.</summary>
    bool editorTestMode { get; }
    /// <summary>Starts one localization. The callback hears its answer: the reconstruction id, its origin in the AR
    /// world (a temporary object, valid during the call) and its objects; all three null after a failed one.</summary>
    void ARLocation(LocalizationCallback callback);
    LocalizationStatus getLocalizationStatus();
    /// <summary>Base URL of the current localization server, without a trailing "/".</summary>
    string GetApiURL();
    /// <summary>The server-synchronised clock in seconds.</summary>
    float globalTimer { get; }
}
