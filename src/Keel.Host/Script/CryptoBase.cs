using System.Text;

namespace Keel.Host.Script;

/// <summary>Text-in, text-out ciphering over a byte cipher supplied by a derived class, with Base64 or hexadecimal text.</summary>
public abstract class CryptoBase
{
    /// <summary>The encoding of texts and passwords.</summary>
    public static readonly Encoding Encode = Encoding.UTF8;

    public EncoderMode Mode = EncoderMode.Base64Encoder;

    public virtual byte[]? EncryptEx(byte[]? data, string? pass) => null;

    public virtual byte[]? DecryptEx(byte[]? data, string? pass) => null;

    public string? Encrypt(string? data, string? pass) => Encrypt(data, pass, Mode);

    public string? Decrypt(string? data, string? pass) => Decrypt(data, pass, Mode);

    public string? Encrypt(string? data, string? pass, EncoderMode em)
    {
        if (data is null || pass is null) return null;
        var cipher = EncryptEx(Encode.GetBytes(data), pass);
        if (cipher is null) return null;
        return em == EncoderMode.HexEncoder ? ByteToHex(cipher) : Convert.ToBase64String(cipher);
    }

    /// <summary>The reverse of <see cref="Encrypt(string, string, EncoderMode)"/>; text that is not of the form gives none.</summary>
    public string? Decrypt(string? data, string? pass, EncoderMode em)
    {
        if (data is null || pass is null) return null;
        byte[]? cipher;
        if (em == EncoderMode.HexEncoder)
        {
            cipher = HexToByte(data);
        }
        else
        {
            var buffer = new byte[data.Length];
            cipher = Convert.TryFromBase64String(data, buffer, out var n) ? buffer[..n] : null;
        }
        if (cipher is null) return null;
        var plain = DecryptEx(cipher, pass);
        return plain is null ? null : Encode.GetString(plain);
    }

    /// <summary>Two upper-case hexadecimal digits per byte, high digit first.</summary>
    public static string ByteToHex(byte[] vByte) => Convert.ToHexString(vByte);

    /// <summary>Only texts of even, non-zero length of digits and the upper-case letters A-F; none for anything else.</summary>
    public static byte[]? HexToByte(string? szHex)
    {
        if (string.IsNullOrEmpty(szHex) || szHex.Length % 2 != 0) return null;
        foreach (var c in szHex)
            if (c is not (>= '0' and <= '9' or >= 'A' and <= 'F')) return null;
        return Convert.FromHexString(szHex);
    }
}
