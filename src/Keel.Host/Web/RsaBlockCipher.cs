using System.Security.Cryptography;

namespace Keel.Host.Web;

/// <summary>
/// RSA with PKCS#1 v1.5 padding over texts longer than one block: plain bytes are cut into
/// chunks of the block size less 11, each enciphered into one whole block. The key is parsed
/// once, when the cipher is made. Not for use by several threads at once.
/// </summary>
public sealed class RsaBlockCipher : IDisposable
{
    private const int PaddingBytes = 11;
    private readonly RSA _rsa;

    private RsaBlockCipher(RSA rsa)
    {
        _rsa = rsa;
        BlockSize = rsa.KeySize / 8;
    }

    /// <summary>Bytes per enciphered block: the key size in bytes (256 for a 2048-bit key).</summary>
    public int BlockSize { get; }

    /// <summary>Plain bytes per block (245 for a 2048-bit key).</summary>
    public int ChunkSize => BlockSize - PaddingBytes;

    /// <summary>A cipher for a key in the XML key form (public, or private with all its numbers).</summary>
    public static RsaBlockCipher FromXml(string xml)
    {
        var rsa = RSA.Create();
        try
        {
            rsa.FromXmlString(xml);
            return new RsaBlockCipher(rsa);
        }
        catch
        {
            rsa.Dispose();
            throw;
        }
    }

    /// <summary>A cipher for Base64 DER: X.509 SubjectPublicKeyInfo or PKCS#8 PrivateKeyInfo.</summary>
    public static RsaBlockCipher FromBase64Der(string base64, bool isPrivate)
    {
        var der = Convert.FromBase64String(base64);
        var rsa = RSA.Create();
        try
        {
            int read;
            if (isPrivate) rsa.ImportPkcs8PrivateKey(der, out read);
            else rsa.ImportSubjectPublicKeyInfo(der, out read);
            if (read != der.Length) throw new CryptographicException("The key has bytes after its end.");
            return new RsaBlockCipher(rsa);
        }
        catch
        {
            rsa.Dispose();
            throw;
        }
    }

    /// <summary>Enciphers chunk by chunk; the blocks are appended in order (no bytes give no blocks).</summary>
    public byte[] Encrypt(ReadOnlySpan<byte> plain)
    {
        var chunk = ChunkSize;
        var blocks = (plain.Length + chunk - 1) / chunk;
        var result = new byte[blocks * BlockSize];
        for (var i = 0; i < blocks; i++)
        {
            var piece = plain.Slice(i * chunk, Math.Min(chunk, plain.Length - i * chunk));
            if (!_rsa.TryEncrypt(piece, result.AsSpan(i * BlockSize, BlockSize), RSAEncryptionPadding.Pkcs1, out var written) || written != BlockSize)
                throw new CryptographicException("A block did not encipher to the key size.");
        }
        return result;
    }

    /// <summary>Deciphers whole blocks and appends their plain bytes in order.</summary>
    public byte[] Decrypt(ReadOnlySpan<byte> cipher)
    {
        if (cipher.Length % BlockSize != 0)
            throw new CryptographicException($"{cipher.Length} bytes are not a whole number of {BlockSize}-byte blocks.");
        var blocks = cipher.Length / BlockSize;
        var plain = new byte[blocks * BlockSize];
        var length = 0;
        for (var i = 0; i < blocks; i++)
        {
            if (!_rsa.TryDecrypt(cipher.Slice(i * BlockSize, BlockSize), plain.AsSpan(length), RSAEncryptionPadding.Pkcs1, out var written))
                throw new CryptographicException("A block did not decipher.");
            length += written;
        }
        return length == plain.Length ? plain : plain.AsSpan(0, length).ToArray();
    }

    public void Dispose() => _rsa.Dispose();
}
