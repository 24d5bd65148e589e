/*
 * Checks how the user's private key is kept at rest. PreferenceUtils writes it to the store
 * encrypted and marked "v2:", and EncryptionUtils takes its data key from a separate file made on
 * first use. A value in the older form, whose key material lies in the store under UserHash, is
 * moved to the new form when it is first read. The failure tests hold to one rule: an operation
 * that fails returns null or false, logs, and leaves both the stored value and the key material
 * untouched.
 */
using System.Security.Cryptography;
using System.Text;
using NftSdkApi.Scripts;
using NftSdkApi.Scripts.Utils;
using Ovarek.Engine;
using Ovarek.Nft.Core.Tests.Support;

namespace Ovarek.Nft.Core.Tests.Security;

public class KeyStorageTests : NftTest
{
    const string Hex64 = "4f3edf983ac636a65a842ce7c78d9aa706d3b113bce9c46f30d7d21715b23b1d";

    /// <summary>
    /// The key is treated as text, so a 0x prefix and non-ASCII letters must survive unchanged. An
    /// empty key is encrypted like the others and reads back as empty, unlike an empty stored
    /// value, which reads as null.
    /// </summary>
    [Theory]
    [InlineData(Hex64)]
    [InlineData("0x" + Hex64)]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("ключ with ünïcödé")]
    public void Every_key_comes_back_as_it_was_stored(string key)
    {
        PreferenceUtils.PrivateKey = key;
        var stored = Store.GetString(Constants.UserPrivateKey);
        Assert.StartsWith("v2:", stored);
        // Shorter keys are left out because a letter such as "a" can turn up in the stored text by
        // chance, and the empty string is contained in every text.
        if (key.Length >= 8) Assert.DoesNotContain(key, stored);
        Assert.Equal(key, PreferenceUtils.PrivateKey);
        Assert.False(Store.HasKey(Constants.UserHash)); // the data key is never kept in the store
    }

    [Fact]
    public void Two_encryptions_of_one_key_differ_and_both_read_back()
    {
        var first = EncryptionUtils.EncryptString(Hex64)!;
        var second = EncryptionUtils.EncryptString(Hex64)!;
        // Both calls use the same data key and text, so the difference must come from something
        // fresh in each call; equal results would reveal that two stored keys are the same.
        Assert.NotEqual(first, second);
        Assert.Equal(Hex64, EncryptionUtils.DecryptString(first));
        Assert.Equal(Hex64, EncryptionUtils.DecryptString(second));
    }

    [Fact]
    public void The_data_key_is_a_file_of_the_users_own_made_on_first_use()
    {
        Assert.False(File.Exists(DataKeyPath));
        PreferenceUtils.PrivateKey = Hex64;
        Assert.Equal(32, new FileInfo(DataKeyPath).Length);
        // On another system the test fails here instead of passing with the file mode unchecked.
        Assert.True(OperatingSystem.IsLinux());
        if (OperatingSystem.IsLinux())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DataKeyPath));
        // Written out first, so that the search below reads the preferences file as it stands on
        // disk. The data key is looked for both as Base64 and as hex.
        Store.Save();
        var key = File.ReadAllBytes(DataKeyPath);
        var prefs = File.ReadAllText(Store.FilePath);
        Assert.DoesNotContain(Convert.ToBase64String(key), prefs);
        Assert.DoesNotContain(Convert.ToHexString(key), prefs, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_new_key_that_cannot_be_encrypted_leaves_the_stored_key_and_says_so()
    {
        PreferenceUtils.PrivateKey = Hex64;
        var stored = Store.GetString(Constants.UserPrivateKey);
        // The data key's folder is a file: no key material can be made or read.
        var blocker = Path.Combine(Folder, "blocker");
        // A path below an ordinary file can be neither opened nor created, which makes both
        // reading and creating the data key fail.
        File.WriteAllText(blocker, "");
        EncryptionUtils.DataKeyPath = Path.Combine(blocker, EncryptionUtils.DataKeyFileName);

        Assert.False(PreferenceUtils.TrySetPrivateKey(new string('b', 64)));
        // The property has no return value, so a failed write shows only in the unchanged store
        // and the log.
        PreferenceUtils.PrivateKey = new string('c', 64);
        Assert.Equal(stored, Store.GetString(Constants.UserPrivateKey));
        Assert.True(Logs.Contains(LogLevel.Error, "The private key could not be encrypted; the stored key is unchanged."));
    }

    [Fact]
    public void Reading_an_absent_key_touches_no_cipher()
    {
        Assert.Null(PreferenceUtils.PrivateKey);
        // An empty stored value counts as absent, just like a missing entry: no data key file is
        // made and nothing is logged.
        Store.SetString(Constants.UserPrivateKey, "");
        Assert.Null(PreferenceUtils.PrivateKey);
        Assert.False(File.Exists(DataKeyPath));
        Assert.Empty(Logs.Entries);
    }

    [Theory]
    [InlineData("flip")]
    [InlineData("truncate")]
    [InlineData("not base64")]
    [InlineData("other key")]
    public void A_tampered_value_reads_as_none_with_a_warning_and_keeps_the_key_material(string damage)
    {
        PreferenceUtils.PrivateKey = Hex64;
        var good = Store.GetString(Constants.UserPrivateKey);
        var keyBytes = File.ReadAllBytes(DataKeyPath);
        // Skips the three characters of "v2:" to reach the Base64 part.
        var packed = Convert.FromBase64String(good[3..]);
        string bad;
        switch (damage)
        {
            // One changed bit must make the read fail; returning a slightly wrong private key
            // would be worse than returning none.
            case "flip": packed[20] ^= 1; bad = "v2:" + Convert.ToBase64String(packed); break;
            case "truncate": bad = "v2:" + Convert.ToBase64String(packed[..20]); break;
            case "not base64": bad = "v2:%%%"; break;
            default:
                bad = good;
                // The replacement has the right length, so the file passes as a data key and only
                // decryption can notice the mismatch.
                File.WriteAllBytes(DataKeyPath, RandomNumberGenerator.GetBytes(32));
                break;
        }
        Store.SetString(Constants.UserPrivateKey, bad);

        Assert.Null(PreferenceUtils.PrivateKey);
        Assert.True(Logs.Contains(LogLevel.Warning, "Unable to decrypt value. Returning null. Exception: "));
        Assert.Equal(bad, Store.GetString(Constants.UserPrivateKey));
        // In the other three cases only the stored value was damaged, so putting the good one back
        // must make the key readable again. Here the data key itself was overwritten, and the good
        // value cannot be read any more.
        if (damage != "other key")
        {
            Assert.Equal(keyBytes, File.ReadAllBytes(DataKeyPath));
            Store.SetString(Constants.UserPrivateKey, good);
            Assert.Equal(Hex64, PreferenceUtils.PrivateKey);
        }
        Assert.DoesNotContain(Logs.Messages, m => m.Contains(Hex64, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_value_in_the_old_form_is_read_once_moved_to_the_new_form_and_only_then_the_old_material_goes()
    {
        // Format "N" gives 32 hex digits, hence 32 UTF-8 bytes, a valid AES-256 key length.
        var material = Guid.NewGuid().ToString("N");
        // The store holds the processed form while LegacyEncrypt uses the material itself, so the
        // read has to turn one back into the other.
        Store.SetString(Constants.UserHash, EncryptionUtils.ProcessHash(material));
        Store.SetString(Constants.UserPrivateKey, LegacyEncrypt(Hex64, material));

        Assert.Equal(Hex64, PreferenceUtils.PrivateKey);
        Assert.StartsWith("v2:", Store.GetString(Constants.UserPrivateKey));
        Assert.False(Store.HasKey(Constants.UserHash));
        Assert.False(Store.IsDirty); // both steps are on disk
        // Reads again with the old material gone, which proves that the moved value stands on its
        // own.
        Assert.Equal(Hex64, PreferenceUtils.PrivateKey);
    }

    [Fact]
    public void An_old_value_that_cannot_be_read_stays_as_it_is_with_its_material()
    {
        var material = Guid.NewGuid().ToString("N");
        var legacy = LegacyEncrypt(Hex64, material);
        // This material is valid but not the one the value was encrypted with. The failed read
        // must not move or delete anything, or a later attempt would have nothing left to work on.
        Store.SetString(Constants.UserHash, EncryptionUtils.ProcessHash(Guid.NewGuid().ToString("N")));
        Store.SetString(Constants.UserPrivateKey, legacy);

        Assert.Null(PreferenceUtils.PrivateKey);
        Assert.Equal(legacy, Store.GetString(Constants.UserPrivateKey));
        Assert.True(Store.HasKey(Constants.UserHash));
        Assert.True(Logs.Contains(LogLevel.Warning, "Unable to decrypt value."));
    }

    [Fact]
    public void A_damaged_data_key_file_is_an_error_and_is_left_alone()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(DataKeyPath)!);
        File.WriteAllBytes(DataKeyPath, [1, 2, 3]);
        Assert.Null(EncryptionUtils.EncryptString(Hex64));
        Assert.True(Logs.Contains(LogLevel.Warning, "Unable to encrypt value.Returning null. Exception: "));
        // The three bytes stay as they are: making a new data key in their place would give up on
        // whatever the damaged file could still yield.
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(DataKeyPath));
        PreferenceUtils.PrivateKey = Hex64;
        Assert.Equal("", Store.GetString(Constants.UserPrivateKey));
        Assert.DoesNotContain(Logs.Messages, m => m.Contains(Hex64, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The old stored form: Base64 of a 16-byte IV and AES-CBC blocks without padding, keyed by the
    /// material's UTF-8 bytes.</summary>
    static string LegacyEncrypt(string plain, string material)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(material);
        var iv = RandomNumberGenerator.GetBytes(16);
        // Without padding the text must fill whole 16-byte blocks. The 64 digits of Hex64 make
        // four, so the packed value is 16 + 64 = 80 bytes.
        var blocks = aes.EncryptCbc(Encoding.UTF8.GetBytes(plain), iv, PaddingMode.None);
        return Convert.ToBase64String([.. iv, .. blocks]);
    }
}
