using NftSdkApi.Scripts.Enums;
using Ovarek.Engine;

namespace NftSdkApi.Scripts.Utils;

/// <summary>Typed access to the token half's stored preferences. The private key is stored only enciphered.</summary>
public static class PreferenceUtils
{
    public const string WalletConnectSessionKey = "__WALLETCONNECT_SESSION__";

    /// <summary>The private key in clear, or none. A value in the old form is moved to the current one on first
    /// read, and the old key material is dropped only once the moved value is stored.</summary>
    public static string? PrivateKey
    {
        get
        {
            var stored = Preferences.GetString(Constants.UserPrivateKey, "");
            if (string.IsNullOrEmpty(stored)) return null;
            var plain = EncryptionUtils.DecryptString(stored);
            if (plain is null || EncryptionUtils.IsCurrentForm(stored)) return plain;

            var moved = EncryptionUtils.EncryptString(plain);
            if (moved is null || EncryptionUtils.DecryptString(moved) != plain) return plain;
            Preferences.SetString(Constants.UserPrivateKey, moved);
            if (!Preferences.Save()) return plain;
            Preferences.DeleteKey(Constants.UserHash);
            Preferences.Save();
            Log.Info("The stored private key has been moved to the current encryption.");
            return plain;
        }
        set => TrySetPrivateKey(value);
    }

    /// <summary>Stores the key enciphered; when the encryption fails the stored key stays as it was and the
    /// failure is logged, since an empty text in its place would lose the user's key.</summary>
    public static bool TrySetPrivateKey(string? value)
    {
        var sealedKey = EncryptionUtils.EncryptString(value);
        if (sealedKey is null)
        {
            Log.Error("The private key could not be encrypted; the stored key is unchanged.");
            return false;
        }
        Preferences.SetString(Constants.UserPrivateKey, sealedKey);
        return true;
    }

    public static string? PublicKey
    {
        get => Text(Constants.UserAddress);
        set => Preferences.SetString(Constants.UserAddress, value);
    }

    /// <summary>The stored member name, exact case; anything else is <see cref="Network.ethereum_main"/>.</summary>
    public static Network Network
    {
        get => ParseName(Text(Constants.Network), Network.ethereum_main);
        set => Preferences.SetString(Constants.Network, value.ToString());
    }

    public static bool DemoMode
    {
        get => Preferences.GetInt(Constants.DemoMode, 1) != 0;
        set => Preferences.SetInt(Constants.DemoMode, value ? 1 : 0);
    }

    public static string? SessionKey => Text(WalletConnectSessionKey);

    /// <summary>The stored sign-in kind; an empty or unknown text falls back to <see cref="Enums.AuthorizationType.PrivateKey"/>.</summary>
    public static AuthorizationType AuthorizationType
    {
        get
        {
            var text = Text(Constants.AuthorizationType);
            if (string.IsNullOrEmpty(text)) return AuthorizationType.PrivateKey;
            if (IsMemberName<AuthorizationType>(text)) return Enum.Parse<AuthorizationType>(text);
            Log.Warning($"Unknown stored authorization type \"{text}\"; using {AuthorizationType.PrivateKey}.");
            return AuthorizationType.PrivateKey;
        }
        set => Preferences.SetString(Constants.AuthorizationType, value.ToString());
    }

    /// <summary>The old key material, kept only until a value in the old form has been moved.</summary>
    public static string? UserHash
    {
        get => Text(Constants.UserHash);
        set => Preferences.SetString(Constants.UserHash, value);
    }

    public static string? WalletApp
    {
        get => Text(Constants.WalletApp);
        set => Preferences.SetString(Constants.WalletApp, value);
    }

    static string? Text(string key) => Preferences.HasKey(key) ? Preferences.GetString(key, "") : null;

    static T ParseName<T>(string? text, T fallback) where T : struct, Enum =>
        text is not null && IsMemberName<T>(text) ? Enum.Parse<T>(text) : fallback;

    // Enum.TryParse also takes numbers and comma lists; only a member's own name counts here.
    static bool IsMemberName<T>(string text) where T : struct, Enum => Enum.GetNames<T>().Contains(text, StringComparer.Ordinal);
}
