using System.Security.Cryptography;
using System.Text;

namespace Vantorel.Core;

public static partial class QRXUtil
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The save envelope: the text as UTF-8 without a byte-order mark, DES in CBC mode with PKCS#7 padding (the 8-byte
    /// key is also the initialisation vector), then standard Base64 without line breaks. The empty text gives the empty text;
    /// a failure is logged and gives the empty text.
    /// </summary>
    public static string DESEncryptToBase64(string argCleartext, byte[] argKey)
    {
        if (string.IsNullOrEmpty(argCleartext)) return "";
        try
        {
            using var des = CreateDes(argKey);
            return Convert.ToBase64String(des.EncryptCbc(Utf8NoBom.GetBytes(argCleartext), argKey, PaddingMode.PKCS7));
        }
        catch (Exception e)
        {
            QRXLogger.LogErrorFormat("Unable to encrypt string: {0}", e.Message);
            return "";
        }
    }

    /// <summary>
    /// The text inside a save envelope. The empty text gives the empty text; text that is not Base64 gives null; a
    /// failure to decipher (wrong key, damaged data) or deciphered bytes that are not valid UTF-8 are logged and give the empty text.
    /// </summary>
    public static string? DESDecryptFromBase64(string argBase64Ciphertext, byte[] argKey)
    {
        if (string.IsNullOrEmpty(argBase64Ciphertext)) return "";
        byte[] cipher;
        try
        {
            cipher = Convert.FromBase64String(argBase64Ciphertext);
        }
        catch (FormatException e)
        {
            if (QRXPlayerPrefs.ApplicationIsRunning)
                QRXLogger.LogErrorFormat("There was an error decoding the Base64 ciphertext: {0} Ciphertext: {1}",
                    e.Message, QRXLogger.Excerpt(argBase64Ciphertext));
            return null;
        }
        try
        {
            using var des = CreateDes(argKey);
            var plain = des.DecryptCbc(cipher, argKey, PaddingMode.PKCS7);
            int start = plain.AsSpan().StartsWith(Utf8NoBom.Preamble) ? Utf8NoBom.Preamble.Length : 0;
            // Strict decoding: damaged data that happens to end in valid padding almost never is valid UTF-8, so it fails here instead of loading as garbage.
            return StrictUtf8.GetString(plain, start, plain.Length - start);
        }
        catch (Exception e)
        {
            QRXLogger.LogErrorFormat("Unable to decrypt string: {0}", e.Message);
            return "";
        }
    }

    private static DES CreateDes(byte[] argKey)
    {
        ArgumentNullException.ThrowIfNull(argKey);
        var des = DES.Create();
        des.Key = argKey;
        return des;
    }
}
