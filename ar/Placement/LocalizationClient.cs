using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>The localization client component seen through <see cref="ILocalizationClient"/>.</summary>
public sealed class LocalizationClient(OvarekAPIDev client) : ILocalizationClient
{
    /// <summary>The client on the object, or null when it has none.</summary>
    public static ILocalizationClient? On(SceneObject o) => o.GetComponent<OvarekAPIDev>() is { } c ? new LocalizationClient(c) : null;

    /// <summary>The client the placement uses, or the registered localization client.</summary>
    public static ILocalizationClient? Current =>
        GetPlaceHoldersDev.Instance?.kvapi ?? (OvarekAPIDev.Instance is { } c ? new LocalizationClient(c) : null);

    public OvarekAPIDev Client { get; } = client;
    public bool editorTestMode => Client.editorTestMode;
    public void ARLocation(LocalizationCallback callback) => Client.ARLocation(callback);
    public LocalizationStatus getLocalizationStatus() => Client.getLocalizationStatus();
    public string GetApiURL() => Client.GetApiURL();
    public float globalTimer => Client.globalTimer;
}
