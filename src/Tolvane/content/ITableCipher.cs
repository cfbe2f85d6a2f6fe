namespace Tolvane.Content;

/// <summary>The cipher of stored tables (text in, text out; a failure returns the input unchanged).</summary>
public interface ITableCipher
{
    string Encrypt(string plain);
    string Decrypt(string cipherText);
}
