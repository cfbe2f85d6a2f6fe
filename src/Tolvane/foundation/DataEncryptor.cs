using System.Security.Cryptography;
using System.Text;
using Tolvane.Engine;

namespace Tolvane.Foundation;

/// <summary>
/// Enciphers the app's record files and downloaded tables: AES-256, ECB, PKCS #7, UTF-8 text, Base64 cipher text.
/// Any failure is logged and the input comes back unchanged (a plain file therefore still reads as plain).
/// </summary>
public static class DataEncryptor
{
    private const string DefaultKey = "48217093561740283916502847361950";
    private static byte[]? keyBytes;

    /// <summary>The key: the UTF-8 bytes of the 32-digit "storage:fileKey" setting.</summary>
    private static byte[] Key
    {
        get
        {
            if (keyBytes != null) return keyBytes;
            var text = Settings.Current.Get("storage", "fileKey", DefaultKey);
            var bytes = Encoding.UTF8.GetBytes(text);
            if (bytes.Length != 32)
            {
                Log.Error("DataEncryptor : the storage key setting is not 32 bytes long; using the built-in key");
                bytes = Encoding.UTF8.GetBytes(DefaultKey);
            }
            return keyBytes = bytes;
        }
    }

    /// <summary>Forgets the cached key (after the settings changed).</summary>
    public static void ResetKey() => keyBytes = null;

    private static Aes NewAes()
    {
        var aes = Aes.Create();
        aes.Key = Key;
        return aes;
    }

    public static string Encrypt(string toEncrypt)
    {
        try
        {
            using var aes = NewAes();
            var cipher = aes.EncryptEcb(Encoding.UTF8.GetBytes(toEncrypt), PaddingMode.PKCS7);
            return Convert.ToBase64String(cipher);
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException or NullReferenceException)
        {
            Log.Error("DataEncryptor : Encrypt failed: " + e.Message);
            return toEncrypt;
        }
    }

    /// <summary>
    /// Enciphers as <see cref="Encrypt"/> does and deciphers the result again to check it holds the same bytes; null
    /// (logged) when either fails. The work is done in pooled buffers, cleared after: a record file of 100 KB is
    /// written with its cipher text as the only new memory.
    /// </summary>
    public static string? EncryptChecked(string toEncrypt)
    {
        byte[]? plain = null, cipher = null, back = null;
        try
        {
            using var aes = NewAes();
            int n = Encoding.UTF8.GetByteCount(toEncrypt);
            plain = System.Buffers.ArrayPool<byte>.Shared.Rent(n);
            Encoding.UTF8.GetBytes(toEncrypt, plain);
            int size = aes.GetCiphertextLengthEcb(n, PaddingMode.PKCS7);
            cipher = System.Buffers.ArrayPool<byte>.Shared.Rent(size);
            int written = aes.EncryptEcb(plain.AsSpan(0, n), cipher, PaddingMode.PKCS7);
            back = System.Buffers.ArrayPool<byte>.Shared.Rent(written);
            int read = aes.DecryptEcb(cipher.AsSpan(0, written), back, PaddingMode.PKCS7);
            if (!back.AsSpan(0, read).SequenceEqual(plain.AsSpan(0, n)))
            {
                Log.Error("DataEncryptor : the cipher text did not decipher to the text");
                return null;
            }
            return Convert.ToBase64String(cipher, 0, written);
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException or NullReferenceException)
        {
            Log.Error("DataEncryptor : Encrypt failed: " + e.Message);
            return null;
        }
        finally
        {
            // the player's records in plain: not left in a shared pool
            if (plain != null) System.Buffers.ArrayPool<byte>.Shared.Return(plain, clearArray: true);
            if (cipher != null) System.Buffers.ArrayPool<byte>.Shared.Return(cipher, clearArray: true);
            if (back != null) System.Buffers.ArrayPool<byte>.Shared.Return(back, clearArray: true);
        }
    }

    public static string Decrypt(string toDecrypt)
    {
        if (!TryDecrypt(toDecrypt, out var plain, out var error))
        {
            Log.Error("DataEncryptor : Decrypt failed: " + error);
            return toDecrypt;
        }
        return plain;
    }

    /// <summary>Deciphers without logging; false when the text is not cipher text made with this key.</summary>
    public static bool TryDecrypt(string? toDecrypt, out string plain, out string error)
    {
        plain = toDecrypt ?? "";
        error = "";
        try
        {
            ArgumentNullException.ThrowIfNull(toDecrypt);
            var bytes = Convert.FromBase64String(toDecrypt);
            using var aes = NewAes();
            plain = new UTF8Encoding(false, true).GetString(aes.DecryptEcb(bytes, PaddingMode.PKCS7));
            return true;
        }
        catch (Exception e) when (e is ArgumentException or FormatException or CryptographicException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Cipher text that can name a folder: every "/" becomes "#".</summary>
    public static string GetEncryptedString(string toEncrypt) => Encrypt(toEncrypt).Replace('/', '#');

    public static string EncryptBase64(string toEncrypt)
    {
        try { return Convert.ToBase64String(Encoding.UTF8.GetBytes(toEncrypt)); }
        catch (ArgumentNullException e) { Log.Error("DataEncryptor : EncryptBase64 failed: " + e.Message); return toEncrypt; }
    }

    public static string DecryptBase64(string toDecrypt)
    {
        try { return Encoding.UTF8.GetString(Convert.FromBase64String(toDecrypt)); }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            Log.Error("DataEncryptor : DecryptBase64 failed: " + e.Message);
            return toDecrypt;
        }
    }
}
