using System.Security.Cryptography;
using System.Text;
using Ovarek.Engine;

namespace NftSdkApi.Scripts.Utils;

/// <summary>Enciphers the private key with AES-256-GCM under a random data key that lives in a file of its own
/// (mode 0600) in the user's data folder, never beside the cipher text in the preference store. The stored form
/// is "v2:" + Base64(nonce ‖ cipher text ‖ tag). The older form (Base64 of an IV and AES-CBC blocks keyed from
/// "UserHash") can still be read so that it can be moved to the new one.</summary>
public static class EncryptionUtils
{
    public const string CurrentPrefix = "v2:";
    public const string DataKeyFileName = "nft-data.key";

    const int KeySize = 32;
    const int NonceSize = 12;
    const int TagSize = 16;
    const int LegacyIvSize = 16;

    static readonly object Gate = new();
    static string? dataKeyPath;

    /// <summary>Where the data key lives; defaults to the data folder. Tests point it elsewhere; null restores the default.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static string DataKeyPath
    {
        get => dataKeyPath ?? Path.Combine(AppPaths.DataFolder, DataKeyFileName);
        set => dataKeyPath = value;
    }

    /// <summary>The old per-installation key material from "UserHash", or none. New material is never made:
    /// it only serves to read values stored in the old form.</summary>
    public static string? GetHash()
    {
        var stored = PreferenceUtils.UserHash;
        return string.IsNullOrEmpty(stored) ? null : ProcessHash(stored);
    }

    public static string ProcessHash(string hash)
    {
        var chars = hash.ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }

    public static bool IsCurrentForm(string? cipherText) => cipherText?.StartsWith(CurrentPrefix, StringComparison.Ordinal) ?? false;

    /// <summary>The value in the current form, or none after a logged failure.</summary>
    public static string? EncryptString(string? plainText)
    {
        try
        {
            var key = LoadDataKey(create: true)!;
            var plain = Encoding.UTF8.GetBytes(plainText ?? "");
            var packed = new byte[NonceSize + plain.Length + TagSize];
            var nonce = packed.AsSpan(0, NonceSize);
            RandomNumberGenerator.Fill(nonce);
            using (var aes = new AesGcm(key, TagSize))
                aes.Encrypt(nonce, plain, packed.AsSpan(NonceSize, plain.Length), packed.AsSpan(NonceSize + plain.Length));
            CryptographicOperations.ZeroMemory(plain);
            return CurrentPrefix + Convert.ToBase64String(packed);
        }
        catch (Exception e)
        {
            Log.Warning("Unable to encrypt value.Returning null. Exception: " + Describe(e));
            return null;
        }
    }

    /// <summary>The clear text of a value in either form, or none after a logged failure. A failure never
    /// touches the key material, so a later read with the right key still works.</summary>
    public static string? DecryptString(string? cipherText)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(cipherText);
            return IsCurrentForm(cipherText) ? DecryptCurrent(cipherText) : DecryptLegacy(cipherText);
        }
        catch (Exception e)
        {
            Log.Warning("Unable to decrypt value. Returning null. Exception: " + Describe(e));
            return null;
        }
    }

    static string DecryptCurrent(string cipherText)
    {
        var packed = Convert.FromBase64String(cipherText[CurrentPrefix.Length..]);
        if (packed.Length < NonceSize + TagSize) throw new CryptographicException("The value is too short.");
        var key = LoadDataKey(create: false) ?? throw new CryptographicException("The data key is missing.");
        var length = packed.Length - NonceSize - TagSize;
        var plain = new byte[length];
        using (var aes = new AesGcm(key, TagSize))
            aes.Decrypt(packed.AsSpan(0, NonceSize), packed.AsSpan(NonceSize, length), packed.AsSpan(NonceSize + length), plain);
        return StrictUtf8.GetString(plain);
    }

    static string DecryptLegacy(string cipherText)
    {
        var data = Convert.FromBase64String(cipherText);
        if (data.Length < LegacyIvSize || (data.Length - LegacyIvSize) % 16 != 0)
            throw new CryptographicException("The value is not in a known form.");
        var material = GetHash() ?? throw new CryptographicException("The old key material is missing.");
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(material);
        var plain = aes.DecryptCbc(data.AsSpan(LegacyIvSize), data.AsSpan(0, LegacyIvSize), PaddingMode.None);
        // A wrong key gives bytes that are not text; refuse them instead of returning noise.
        var text = StrictUtf8.GetString(plain);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
    }

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads the data key; with <paramref name="create"/> makes it on first use. A key file of the
    /// wrong size is left alone (it may be the only way to read what was stored) and is an error.</summary>
    static byte[]? LoadDataKey(bool create)
    {
        lock (Gate)
        {
            var path = DataKeyPath;
            if (!File.Exists(path))
            {
                if (!create) return null;
                WriteNewKey(path);
            }
            RestrictToUser(path);
            var key = File.ReadAllBytes(path);
            if (key.Length != KeySize) throw new CryptographicException("The data key file is damaged.");
            return key;
        }
    }

    static void WriteNewKey(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            var key = RandomNumberGenerator.GetBytes(KeySize);
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(key);
                stream.Flush(flushToDisk: true);
            }
            CryptographicOperations.ZeroMemory(key);
            // Without overwrite: if another writer got there first, its key stays and is the one used.
            try { File.Move(temp, path, overwrite: false); }
            catch (IOException) when (File.Exists(path)) { }
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    static void RestrictToUser(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        const UnixFileMode userOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if ((File.GetUnixFileMode(path) & ~userOnly) != 0) File.SetUnixFileMode(path, userOnly);
    }

    // The type and message only: neither ever holds the value being enciphered.
    static string Describe(Exception e) => $"{e.GetType().FullName}: {e.Message}";
}
