namespace Ovarek.Engine;

/// <summary>Facts about the running app and the device it runs on.</summary>
public interface IAppInfo
{
    /// <summary>The app's version text, e.g. "1.0".</summary>
    string AppVersion { get; }

    /// <summary>The folder where the app keeps files across runs.</summary>
    string PersistentDataPath { get; }

    /// <summary>The user's language in English, e.g. "English"; "Unknown" when none is set.</summary>
    string SystemLanguage { get; }

    /// <summary>The device's model name.</summary>
    string DeviceModel { get; }

    /// <summary>The platform's name, e.g. "Linux".</summary>
    string PlatformName { get; }
}
