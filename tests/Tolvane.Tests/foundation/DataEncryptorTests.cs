/*
 * Pins the text encryptor to AES-256 in ECB mode with PKCS7 padding and Base64 output, using round
 * trips, length rules and the platform's own Aes class as a reference. Settings and key are static
 * state shared between tests, so each test calls UseDefaultKey before it touches the encryptor.
 */
using System.Security.Cryptography;
using System.Text;
using Tolvane.Engine;
using Tolvane.Foundation;

namespace Tolvane.Tests.Foundation;

public class DataEncryptorTests
{
    /// <summary>
    /// The settings are replaced before the key is reset, so the next call works from the default
    /// key.
    /// </summary>
    private static void UseDefaultKey()
    {
        Settings.Current = new Settings();
        DataEncryptor.ResetKey();
    }

    [Theory]
    [InlineData("")]
    [InlineData("<Resources><Coins>100</Coins></Resources>")]
    [InlineData("Ünïcødé, Кириллица, ひらがな")]
    [InlineData("exactly sixteen!")]
    public void Texts_round_trip_and_cipher_length_follows_the_padding_rule(string text)
    {
        UseDefaultKey();
        var cipher = DataEncryptor.Encrypt(text);
        Assert.Equal(text, DataEncryptor.Decrypt(cipher));
        int n = Encoding.UTF8.GetByteCount(text);
        // PKCS7 always adds 1 to 16 bytes: a 16-byte text grows to 32, and an empty one to 16.
        Assert.Equal(16 * (n / 16 + 1), Convert.FromBase64String(cipher).Length);
        // Plain Base64 can contain a slash, but this variant must not.
        Assert.DoesNotContain('/', DataEncryptor.GetEncryptedString(text + "?>>>?"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("exactly sixteen!")]
    [InlineData("Ünïcødé, Кириллица, ひらがな \ud800 lone half")]
    [InlineData(null)]
    public void The_checked_cipher_is_the_plain_cipher_and_deciphers_back(string? text)
    {
        UseDefaultKey();
        // a record file's size as well as the short ones, past any one pooled buffer
        text ??= string.Concat(Enumerable.Range(0, 6000).Select(i => $"<Achievement id=\"{i}\" star=\"{i % 3}\" />\n"));
        var cipher = DataEncryptor.EncryptChecked(text);
        Assert.Equal(DataEncryptor.Encrypt(text), cipher);
        Assert.True(DataEncryptor.TryDecrypt(cipher, out var plain, out _));
        // A lone surrogate has no UTF-8 form and turns into the replacement character, so the
        // expected text takes the same trip through bytes.
        Assert.Equal(Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text)), plain);
    }

    [Fact]
    public void Empty_text_enciphers_to_one_block()
    {
        UseDefaultKey();
        // One 16-byte block takes 24 Base64 characters, padding included.
        Assert.Equal(24, DataEncryptor.Encrypt("").Length);
    }

    [Fact]
    public void Matches_an_independent_aes_256_ecb_pkcs7_cipher_with_the_setting_key()
    {
        UseDefaultKey();
        using var aes = Aes.Create();
        // Thirty-two ASCII digits make 32 bytes, which selects AES-256.
        aes.Key = Encoding.UTF8.GetBytes("48217093561740283916502847361950");
        var expected = Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes("hello"), PaddingMode.PKCS7));
        Assert.Equal(expected, DataEncryptor.Encrypt("hello"));
    }

    [Fact]
    public void Failures_return_the_input_and_log_one_error_without_the_key()
    {
        UseDefaultKey();
        const string xml = "<Resources />";
        // Marks the log first, so that only errors from this call are counted.
        long before = Log.Mark;
        // Angle brackets aren't Base64, so this fails before any deciphering.
        Assert.Equal(xml, DataEncryptor.Decrypt(xml));
        var errors = Log.Since(before).Where(l => l.Contains("[error]")).ToList();
        Assert.Single(errors);
        Assert.DoesNotContain("48217093561740283916502847361950", string.Join("\n", Log.Recent));

        // Valid Base64 made with another key fails the padding check.
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes("11111111111111111111111111111111");
        var foreign = Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes("some longer secret text here"), PaddingMode.PKCS7));
        Assert.Equal(foreign, DataEncryptor.Decrypt(foreign));
    }
}
