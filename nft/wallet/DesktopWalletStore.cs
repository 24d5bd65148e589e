using System.Text.Json;
using Ovarek.Engine;

namespace Ovarek.Nft.Wallet;

/// <summary>One session the wallet approved: the account it approved it for, so that it never signs a
/// transaction of that session as another.</summary>
public sealed record WalletSessionRecord(string Topic, string Account, int ChainId, string ProgramName);

/// <summary>The desktop wallet's own file in the data folder, beside the program's preferences and written the
/// same way (atomically). The wallet stands in for another application: the program's wipes of its own
/// preferences never reach the wallet's key or its sessions, which stay together here.</summary>
public sealed class DesktopWalletStore
{
    public const string FileName = "desktop-wallet.json";
    const string KeyEntry = "PrivateKey";
    const string SetAsideKeyEntry = "PrivateKey.SetAside";
    const string SessionsEntry = "Sessions";

    readonly PreferenceStore store;

    public DesktopWalletStore() : this(Path.Combine(AppPaths.DataFolder, FileName)) { }

    public DesktopWalletStore(string filePath) => store = new PreferenceStore(filePath);

    public string FilePath => store.FilePath;

    /// <summary>The enciphered key, or none.</summary>
    public string? KeyCipher
    {
        get => store.GetString(KeyEntry, "") is { Length: > 0 } cipher ? cipher : null;
        set => store.SetString(KeyEntry, value);
    }

    /// <summary>Keeps an enciphered key that could not be read aside, so that a reset never destroys it.</summary>
    public void SetKeyAside(string cipher) => store.SetString(SetAsideKeyEntry, cipher);

    public string? SetAsideKeyCipher => store.GetString(SetAsideKeyEntry, "") is { Length: > 0 } cipher ? cipher : null;

    public IReadOnlyList<WalletSessionRecord> Sessions
    {
        get
        {
            var json = store.GetString(SessionsEntry, "");
            if (json.Length == 0) return [];
            try
            {
                return JsonSerializer.Deserialize<List<WalletSessionRecord>>(json)?
                    .Where(s => ConnectionUriFormat.IsHex(s.Topic) && !string.IsNullOrEmpty(s.Account)).ToList() ?? [];
            }
            catch (JsonException)
            {
                Log.Warning("The desktop wallet's stored sessions are unreadable; it starts without sessions.");
                return [];
            }
        }
        set => store.SetString(SessionsEntry, JsonSerializer.Serialize(value));
    }

    public bool Save() => store.Save();
}
