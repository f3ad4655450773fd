/*
 * Checks the RC4 helpers against known key, plaintext and ciphertext triples, then round trips and
 * unusual input. RC4 combines the data with a key stream by XOR, so a second pass with the same
 * password restores it.
 */
using System.Text;
using Keel.Host.Script;

namespace Keel.Host.Tests.Script;

public sealed class CryptoTests
{
    [Theory]
    [InlineData("Key", "Plaintext", "BBF316E8D940AF0AD3")]
    [InlineData("Wiki", "pedia", "1021BF0420")]
    [InlineData("Secret", "Attack at dawn", "459448701A190F4FA514250A38D4")]
    public void Rc4MatchesThePublishedVectors(string key, string plain, string cipher)
    {
        Assert.Equal(cipher, Convert.ToHexString(RC4Crypto.RC4.EncryptEx(Encoding.ASCII.GetBytes(plain), key)!));
        Assert.Equal(cipher, RC4Crypto.RC4.Encrypt(plain, key, EncoderMode.HexEncoder));
        Assert.Equal(plain, RC4Crypto.RC4.Decrypt(cipher, key, EncoderMode.HexEncoder));
    }

    [Fact]
    public void TwiceWithTheSamePasswordGivesTheDataBack()
    {
        var data = new byte[1000];
        // The fixed seed gives the same data on each run.
        new Random(7).NextBytes(data);
        var once = RC4Crypto.RC4.EncryptEx(data, "pass")!;
        Assert.NotEqual(data, once);
        Assert.Equal(data, RC4Crypto.RC4.DecryptEx(once, "pass"));
        Assert.Equal("héllo 世界", RC4Crypto.RC4.Decrypt(RC4Crypto.RC4.Encrypt("héllo 世界", "k"), "k"));
    }

    [Fact]
    public void NoneInGivesNoneOutAndEmptyStaysEmpty()
    {
        // A missing input or password gives null instead of an exception, and so does text that
        // cannot be decoded. Empty data is valid and gives an empty array.
        Assert.Null(RC4Crypto.RC4.EncryptEx(null, "k"));
        Assert.Null(RC4Crypto.RC4.EncryptEx(new byte[1], null));
        Assert.Null(RC4Crypto.RC4.Encrypt(null, "k"));
        Assert.Empty(RC4Crypto.RC4.EncryptEx(Array.Empty<byte>(), "k")!);
        Assert.Null(RC4Crypto.RC4.Decrypt("not base64!", "k"));
    }

    /// <summary>
    /// Null marks a refusal: lower-case digits, an odd length, an empty text and letters outside A
    /// to F are refused.
    /// </summary>
    [Theory]
    [InlineData("0A", new byte[] { 0x0A })]
    [InlineData("0a", null)]
    [InlineData("ABC", null)]
    [InlineData("", null)]
    [InlineData("GG", null)]
    public void HexToByteTakesOnlyEvenUpperCaseHex(string hex, byte[]? expected) => Assert.Equal(expected, CryptoBase.HexToByte(hex));
}
