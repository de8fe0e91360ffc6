using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Vantorel.Core;

// Writing the store text and its envelope straight into one kept byte buffer: a save makes no intermediate strings
// (escaped keys and values, the text, its UTF-8 form, the Base64 text), only the bytes written to the file. The text
// is enciphered where it lies and the cipher turned into Base64 where it lies, so the store keeps one buffer the size
// of the envelope, not three (the text, the cipher, the envelope) that grow with the saved progress.
public partial class QRXPlayerPrefs
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private byte[] textBytes = Array.Empty<byte>();
    private DES? envelopeCipher;
    private byte[]? envelopeCipherKey;

    /// <summary>
    /// The envelope of the current content as its bytes (the Base64 text in ASCII), in a buffer the store keeps: valid
    /// until the next call of it or of <see cref="Serialize"/> (the text is written into the same buffer). Empty for an empty store text. Throws when a non-empty store could not be enciphered.
    /// </summary>
    public ReadOnlyMemory<byte> SerializeAndEncryptUtf8()
    {
        var key = BuildEnvelopeKey(StoreKeySetting.MaterialBytes);
        int textLength = WriteStoreText();
        if (textLength == 0) return ReadOnlyMemory<byte>.Empty;
        int cipherLength;
        try
        {
            var des = CipherFor(key);
            int envelopeLength = Base64.GetMaxEncodedToUtf8Length(des.GetCiphertextLengthCbc(textLength, PaddingMode.PKCS7));
            // Room for the envelope and an eighth more, not twice the buffer: the text (three quarters of its envelope)
            // then fits until the saved progress has grown by half, and the buffer stays about the envelope's size.
            if (textBytes.Length < envelopeLength) Array.Resize(ref textBytes, envelopeLength + envelopeLength / 8);
            // In place: the cipher starts where the text does.
            cipherLength = des.EncryptCbc(textBytes.AsSpan(0, textLength), key, textBytes, PaddingMode.PKCS7);
        }
        catch (Exception e)
        {
            QRXLogger.LogErrorFormat("Unable to encrypt string: {0}", e.Message);
            throw new InvalidOperationException("The store text could not be enciphered.", e);
        }
        Base64.EncodeToUtf8InPlace(textBytes, cipherLength, out int written);
        return textBytes.AsMemory(0, written);
    }

    /// <summary>The store text as UTF-8 in <see cref="textBytes"/>; its length.</summary>
    private int WriteStoreText()
    {
        int at = 0;
        foreach (var (key, value) in dictionary)
        {
            string? typeName = TypeNameOf(value);
            if (typeName is null) continue;
            if (at > 0) at = AppendAscii(EntrySeparator, at);
            at = AppendEscaped(key, at);
            at = AppendAscii(FieldSeparator, at);
            at = value is string s ? AppendEscaped(s, at) : AppendNumber(value!, at);
            at = AppendAscii(FieldSeparator, at);
            at = AppendAscii(typeName, at);
        }
        return at;
    }

    private static string? TypeNameOf(object? value) => value switch
    {
        string => TypeString,
        int => TypeInt32,
        uint => TypeUInt32,
        long => TypeInt64,
        ulong => TypeUInt64,
        float => TypeSingle,
        bool => TypeBoolean,
        _ => null,
    };

    /// <summary>A number or truth value in the store's form (invariant; singles as "G7"). None of them holds a character that is escaped.</summary>
    private int AppendNumber(object value, int at)
    {
        if (value is bool b) return AppendAscii(b ? "True" : "False", at);
        var inv = CultureInfo.InvariantCulture;
        while (true)
        {
            var span = textBytes.AsSpan(at);
            bool done = value switch
            {
                int i => i.TryFormat(span, out int n, default, inv) && Advance(ref at, n),
                uint u => u.TryFormat(span, out int n, default, inv) && Advance(ref at, n),
                long l => l.TryFormat(span, out int n, default, inv) && Advance(ref at, n),
                ulong ul => ul.TryFormat(span, out int n, default, inv) && Advance(ref at, n),
                float f => f.TryFormat(span, out int n, "G7", inv) && Advance(ref at, n),
                _ => true,
            };
            if (done) return at;
            Grow(ref textBytes, at + 64);
        }
    }

    private static bool Advance(ref int at, int by)
    {
        at += by;
        return true;
    }

    private int AppendAscii(string text, int at)
    {
        Grow(ref textBytes, at + text.Length);
        for (int i = 0; i < text.Length; i++) textBytes[at + i] = (byte)text[i];
        return at + text.Length;
    }

    /// <summary>A key or text value with '\' → "\\", ';' → "\;" and ':' → "\:", as UTF-8.</summary>
    private int AppendEscaped(string text, int at)
    {
        var chars = text.AsSpan();
        Grow(ref textBytes, at + Utf8.GetMaxByteCount(chars.Length) + chars.Length);
        while (chars.Length > 0)
        {
            int special = chars.IndexOfAny('\\', ';', ':');
            var run = special < 0 ? chars : chars[..special];
            at += Utf8.GetBytes(run, textBytes.AsSpan(at));
            if (special < 0) break;
            textBytes[at++] = (byte)'\\';
            textBytes[at++] = (byte)chars[special];
            chars = chars[(special + 1)..];
        }
        return at;
    }

    private static void Grow(ref byte[] buffer, int needed)
    {
        if (buffer.Length >= needed) return;
        Array.Resize(ref buffer, Math.Max(needed, Math.Max(256, buffer.Length * 2)));
    }

    /// <summary>The cipher for the envelope key, made again only when the key changed.</summary>
    private DES CipherFor(byte[] key)
    {
        if (envelopeCipher is not null && envelopeCipherKey is not null && key.AsSpan().SequenceEqual(envelopeCipherKey)) return envelopeCipher;
        envelopeCipher?.Dispose();
        var des = DES.Create();
        des.Key = key;
        envelopeCipher = des;
        envelopeCipherKey = key;
        return des;
    }
}
