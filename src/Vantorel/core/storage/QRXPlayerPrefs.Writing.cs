using System.Buffers;
using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Utf8Transcoder = System.Text.Unicode.Utf8;

namespace Vantorel.Core;

// Writing the store text and its envelope through one small buffer of a fixed size: a save makes no intermediate
// strings (escaped keys and values, the text, its UTF-8 form, the Base64 text) and keeps no buffer that grows with
// the saved progress. The text is written into the buffer a piece at a time; every full piece is enciphered where it
// lies, turned into Base64 and written out, and the last piece gets the padding. The pieces go through one kept CBC
// encryptor, which chains each block to the one before, across pieces as across the whole text; a save's first
// block is turned from the encryptor's last block to the envelope's IV (CBC enciphers P ⊕ previous block, so
// P ⊕ IV ⊕ last block given to it is P ⊕ IV enciphered). The bytes written are exactly those of enciphering the
// whole text at once with a new cipher, and a save allocates no cipher.
public partial class QRXPlayerPrefs
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The text written through at a time: a multiple of the cipher's block (8) and of a Base64 group (3).</summary>
    internal const int TextPieceBytes = 6 * 1024;

    private const int CipherBlockBytes = 8;

    private byte[]? piece;
    private byte[]? encodedPiece;
    private int pieceUsed;
    private long textWritten;
    private long bytesWritten;
    private Stream? pieceDestination;
    private bool enciphering;
    private bool firstBlockAhead;
    private byte[]? envelopeKey;
    private ICryptoTransform? encryptor;
    /// <summary>The last block the encryptor gave (its IV, the key, before the first).</summary>
    private readonly byte[] encryptorLastBlock = new byte[CipherBlockBytes];

    /// <summary>
    /// Writes the envelope of the current content (the Base64 text in ASCII) to <paramref name="destination"/> and
    /// returns its length: nothing for an empty store text. Throws when a non-empty store could not be enciphered
    /// (before anything is written when the cipher cannot be made) and when the destination fails.
    /// </summary>
    public long WriteEnvelope(Stream destination)
    {
        PrepareEnvelopeCipher();
        return WriteStore(destination, enciphered: true);
    }

    /// <summary>
    /// Makes the encryptor of the envelope key ready (made again only when the key changed). Throws, after logging,
    /// when it cannot be made: a save then writes nothing.
    /// </summary>
    public void PrepareEnvelopeCipher()
    {
        Span<byte> key = stackalloc byte[StoreKeySetting.Length];
        BuildEnvelopeKey(StoreKeySetting.MaterialBytes, key);
        if (encryptor is not null && key.SequenceEqual(envelopeKey)) return;
        DropEncryptor();
        try
        {
            using var des = DES.Create();
            des.Mode = CipherMode.CBC;
            des.Padding = PaddingMode.None;
            var keyBytes = key.ToArray();
            encryptor = des.CreateEncryptor(keyBytes, keyBytes);
            envelopeKey = keyBytes;
            keyBytes.CopyTo(encryptorLastBlock, 0);
        }
        catch (Exception e)
        {
            DropEncryptor();
            throw EncipheringFailed(e);
        }
    }

    private static InvalidOperationException EncipheringFailed(Exception e)
    {
        QRXLogger.LogErrorFormat("Unable to encrypt string: {0}", e.Message);
        return new InvalidOperationException("The store text could not be enciphered.", e);
    }

    private void DropEncryptor()
    {
        encryptor?.Dispose();
        encryptor = null;
        envelopeKey = null;
    }

    /// <summary>The envelope of the current content as its bytes (the Base64 text in ASCII), in a buffer of its own. Empty for an empty store text. Throws when a non-empty store could not be enciphered.</summary>
    public ReadOnlyMemory<byte> SerializeAndEncryptUtf8()
    {
        var envelope = new MemoryStream();
        WriteEnvelope(envelope);
        return envelope.GetBuffer().AsMemory(0, (int)envelope.Length);
    }

    /// <summary>The store text of the current content (entries in store order; a key with no value is left out).</summary>
    public string Serialize()
    {
        var text = new MemoryStream();
        WriteStore(text, enciphered: false);
        return Utf8.GetString(text.GetBuffer(), 0, (int)text.Length);
    }

    /// <summary>The store text, enciphered and in Base64 when asked (the encryptor made ready), written to the destination; the bytes written.</summary>
    private long WriteStore(Stream destination, bool enciphered)
    {
        piece ??= new byte[TextPieceBytes];
        if (enciphered) encodedPiece ??= new byte[Base64.GetMaxEncodedToUtf8Length(TextPieceBytes)];
        pieceDestination = destination;
        enciphering = enciphered;
        firstBlockAhead = enciphered;
        pieceUsed = 0;
        textWritten = 0;
        bytesWritten = 0;
        try
        {
            WriteStoreText();
            WritePiece(last: true);
        }
        catch (Exception) when (enciphered)
        {
            // Where the encryptor stands is no longer known: the next save makes a new one.
            DropEncryptor();
            throw;
        }
        finally
        {
            pieceDestination = null;
        }
        return bytesWritten;
    }

    private void WriteStoreText()
    {
        bool first = true;
        foreach (var (key, value) in dictionary)
        {
            string? typeName = TypeNameOf(value);
            if (typeName is null) continue;
            if (!first) PutAscii(EntrySeparator);
            first = false;
            PutEscaped(key);
            PutAscii(FieldSeparator);
            if (value is string s) PutEscaped(s);
            else PutNumber(value!);
            PutAscii(FieldSeparator);
            PutAscii(typeName);
        }
    }

    /// <summary>
    /// Writes out the piece: a full one as it is (enciphered and in Base64 when enciphering); the last one, partly
    /// filled, with the cipher's padding, and nothing at all when the whole text is empty.
    /// </summary>
    private void WritePiece(bool last)
    {
        var destination = pieceDestination!;
        var text = piece!.AsSpan(0, pieceUsed);
        if (last && textWritten == 0 && pieceUsed == 0) return;
        if (!enciphering)
        {
            destination.Write(text);
            bytesWritten += text.Length;
        }
        else
        {
            int length = pieceUsed;
            if (last)
            {
                // PKCS#7: 1 to 8 bytes, each the count of them.
                int pad = CipherBlockBytes - length % CipherBlockBytes;
                piece.AsSpan(length, pad).Fill((byte)pad);
                length += pad;
            }
            if (firstBlockAhead)
            {
                for (int i = 0; i < CipherBlockBytes; i++) piece[i] ^= (byte)(envelopeKey![i] ^ encryptorLastBlock[i]);
                firstBlockAhead = false;
            }
            int cipherLength;
            try
            {
                cipherLength = encryptor!.TransformBlock(piece, 0, length, piece, 0);
            }
            catch (Exception e)
            {
                throw EncipheringFailed(e);
            }
            piece.AsSpan(cipherLength - CipherBlockBytes, CipherBlockBytes).CopyTo(encryptorLastBlock);
            Base64.EncodeToUtf8(piece.AsSpan(0, cipherLength), encodedPiece!, out _, out int encoded, isFinalBlock: true);
            destination.Write(encodedPiece!.AsSpan(0, encoded));
            bytesWritten += encoded;
        }
        textWritten += pieceUsed;
        pieceUsed = 0;
    }

    private Span<byte> PieceRoom => piece.AsSpan(pieceUsed);

    private void Put(ReadOnlySpan<byte> bytes)
    {
        while (!bytes.IsEmpty)
        {
            int n = Math.Min(bytes.Length, TextPieceBytes - pieceUsed);
            bytes[..n].CopyTo(PieceRoom);
            pieceUsed += n;
            bytes = bytes[n..];
            if (pieceUsed == TextPieceBytes) WritePiece(last: false);
        }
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
    private void PutNumber(object value)
    {
        if (value is bool b)
        {
            PutAscii(b ? "True" : "False");
            return;
        }
        var inv = CultureInfo.InvariantCulture;
        Span<byte> digits = stackalloc byte[64];
        int n = 0;
        _ = value switch
        {
            int i => i.TryFormat(digits, out n, default, inv),
            uint u => u.TryFormat(digits, out n, default, inv),
            long l => l.TryFormat(digits, out n, default, inv),
            ulong ul => ul.TryFormat(digits, out n, default, inv),
            float f => f.TryFormat(digits, out n, "G7", inv),
            _ => true,
        };
        Put(digits[..n]);
    }

    private void PutAscii(string text)
    {
        foreach (char c in text)
        {
            piece![pieceUsed++] = (byte)c;
            if (pieceUsed == TextPieceBytes) WritePiece(last: false);
        }
    }

    /// <summary>A key or text value with '\' → "\\", ';' → "\;" and ':' → "\:", as UTF-8 (a lone surrogate as U+FFFD).</summary>
    private void PutEscaped(string text)
    {
        Span<byte> oneCharacter = stackalloc byte[4];
        var chars = text.AsSpan();
        while (!chars.IsEmpty)
        {
            int special = chars.IndexOfAny('\\', ';', ':');
            var run = special < 0 ? chars : chars[..special];
            while (!run.IsEmpty)
            {
                var status = Utf8Transcoder.FromUtf16(run, PieceRoom, out int read, out int written, replaceInvalidSequences: true, isFinalBlock: true);
                pieceUsed += written;
                run = run[read..];
                if (pieceUsed == TextPieceBytes) WritePiece(last: false);
                else if (status == OperationStatus.DestinationTooSmall)
                {
                    // The next character's bytes do not fit in what is left of the piece: they are split over it and the next.
                    int take = run.Length > 1 && char.IsSurrogatePair(run[0], run[1]) ? 2 : 1;
                    Utf8Transcoder.FromUtf16(run[..take], oneCharacter, out _, out int n, replaceInvalidSequences: true, isFinalBlock: true);
                    Put(oneCharacter[..n]);
                    run = run[take..];
                }
            }
            if (special < 0) break;
            PutAscii(chars[special] switch { '\\' => @"\\", ';' => @"\;", _ => @"\:" });
            chars = chars[(special + 1)..];
        }
    }
}
