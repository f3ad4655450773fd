/*
 * Exercises CRsa's text encryption and its conversion of base64 DER keys into the XML form. The
 * Java-named methods take their keys from the configured build settings, which the constructor
 * fills before each test. The CSharp-named ones are handed an XML key, so those tests first
 * convert a key and then use the result. The tests check round trips, cipher lengths and expected
 * exceptions, since the padding makes cipher bytes differ from run to run.
 */
using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;
using Keel.Host.Session;
using Keel.Host.Startup;
using Keel.Host.Web;

namespace Keel.Host.Tests.Web;

public sealed class CRsaTests : HostStateTest
{
    public CRsaTests()
    {
        // One pair on both sides, so that what the client enciphers it can also decipher.
        var keys = TestKeys.Development;
        Configure(new BuildSettings { RsaServicePublicKey = keys.ServicePublicKey, RsaClientPrivateKey = keys.ServicePrivateKey });
    }

    /// <summary>
    /// A 2048-bit key gives 256-byte blocks, and the padding takes 11 bytes, leaving 245 for text.
    /// So 245 characters fill one block, 246 need two (512), and 1024 need five (1280). Empty text
    /// makes no block at all.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 256)]
    [InlineData(245, 256)]
    [InlineData(246, 512)]
    [InlineData(1024, 1280)]
    public void Texts_encipher_into_whole_blocks_and_decipher_back(int length, int cipherLength)
    {
        var text = new string('k', length);
        var cipher = CRsa.RSAEncryptJava(text);
        Assert.Equal(cipherLength, cipher.Length);
        Assert.Equal(text, CRsa.RSADecryptJava(Convert.ToBase64String(cipher)));
    }

    [Fact]
    public void Utf8_text_is_cut_by_bytes_not_characters()
    {
        // Each of the 90 Chinese characters takes 3 bytes, so the text has 270 + 3 = 273 bytes but
        // only 93 characters. Counted by characters it would fit one block. The cut at byte 245
        // falls inside a character, so the blocks must be joined before the bytes are decoded.
        var text = string.Concat(Enumerable.Repeat("龙之谷", 30)) + "end";
        Assert.Equal(273, Encoding.UTF8.GetByteCount(text));
        var cipher = CRsa.RSAEncryptJava(text);
        Assert.Equal(512, cipher.Length);
        Assert.Equal(text, CRsa.RSADecryptJava(Convert.ToBase64String(cipher)));
    }

    [Fact]
    public void Blanks_inside_the_key_texts_are_skipped()
    {
        var keys = TestKeys.Development;
        Configure(new BuildSettings { RsaServicePublicKey = Spread(keys.ServicePublicKey), RsaClientPrivateKey = Spread(keys.ServicePrivateKey) });
        Assert.Equal("{}", CRsa.RSADecryptJava(Convert.ToBase64String(CRsa.RSAEncryptJava("{}"))));
    }

    [Fact]
    public void A_public_key_in_xml_form_holds_the_modulus_and_exponent_65537_as_AQAB()
    {
        var xml = XElement.Parse(CRsa.RSAPublicKeyJava2DotNet(TestKeys.Development.ServicePublicKey));
        Assert.Equal(["Modulus", "Exponent"], xml.Elements().Select(e => e.Name.LocalName));
        // AQAB is base64 for the bytes 01 00 01, which is 65537.
        Assert.Equal("AQAB", xml.Element("Exponent")!.Value);
        var modulus = Convert.FromBase64String(xml.Element("Modulus")!.Value);
        Assert.Equal(256, modulus.Length);
        // A set top bit makes DER put a zero byte before the modulus. Exactly 256 bytes starting
        // at 0x80 or above shows that this byte was dropped.
        Assert.True(modulus[0] >= 0x80);
    }

    [Fact]
    public void A_private_key_in_xml_form_holds_its_numbers_in_order_and_works_with_its_public_half()
    {
        var keys = TestKeys.Development;
        var xml = CRsa.RSAPrivateKeyJava2DotNet(keys.ServicePrivateKey);
        Assert.Equal(["Modulus", "Exponent", "P", "Q", "DP", "DQ", "InverseQ", "D"], XElement.Parse(xml).Elements().Select(e => e.Name.LocalName));

        var cipher = CRsa.RSAEncryptCSharp(CRsa.RSAPublicKeyJava2DotNet(keys.ServicePublicKey), "one block");
        Assert.Equal("one block", CRsa.RSADecryptCSharp(xml, cipher));
    }

    [Fact]
    public void Numbers_with_leading_zero_bytes_are_written_without_them_and_still_load()
    {
        // Small keys make a short number (one with a zero high byte in the fixed-width export) likely within a few tries.
        for (var attempt = 0; attempt < 2000; attempt++)
        {
            using var rsa = RSA.Create(512);
            var numbers = rsa.ExportParameters(true);
            // Keys whose four numbers all fill their width prove nothing here, so another is made.
            if (numbers.D![0] != 0 && numbers.DP![0] != 0 && numbers.DQ![0] != 0 && numbers.InverseQ![0] != 0) continue;

            var xml = XElement.Parse(CRsa.RSAPrivateKeyJava2DotNet(Convert.ToBase64String(rsa.ExportPkcs8PrivateKey())));
            Assert.All(xml.Elements(), e => Assert.NotEqual(0, Convert.FromBase64String(e.Value)[0]));
            var publicXml = CRsa.RSAPublicKeyJava2DotNet(Convert.ToBase64String(rsa.ExportSubjectPublicKeyInfo()));
            Assert.Equal("short", CRsa.RSADecryptCSharp(xml.ToString(SaveOptions.DisableFormatting), CRsa.RSAEncryptCSharp(publicXml, "short")));
            return;
        }
        Assert.Fail("No key with a short number was made.");
    }

    [Fact]
    public void Wrong_keys_bad_base64_and_oversized_single_blocks_fail_with_the_providers_errors()
    {
        var cipher = CRsa.RSAEncryptJava("secret");
        Configure(new BuildSettings { RsaServicePublicKey = TestKeys.Development.ServicePublicKey, RsaClientPrivateKey = TestKeys.Development.ClientPrivateKey });
        // The cipher was made for the service pair, while the settings now hold the client pair's
        // private key.
        Assert.ThrowsAny<CryptographicException>(() => CRsa.RSADecryptJava(Convert.ToBase64String(cipher)));
        Assert.Throws<FormatException>(() => CRsa.RSADecryptJava("not base64!"));
        Assert.ThrowsAny<CryptographicException>(() => CRsa.RSADecryptJava(Convert.ToBase64String(cipher[..100])));

        var publicXml = CRsa.RSAPublicKeyJava2DotNet(TestKeys.Development.ServicePublicKey);
        // The XML-key method enciphers a single block, so 246 bytes, one over the limit, must fail
        // instead of being split.
        Assert.ThrowsAny<CryptographicException>(() => CRsa.RSAEncryptCSharp(publicXml, new string('x', 246)));
    }

    /// <summary>
    /// Cuts the text into pieces of 64, rounding the count up: 130 characters give (130 + 63) / 64
    /// = 3 pieces of 64, 64 and 2.
    /// </summary>
    private static string Spread(string base64) =>
        string.Join("\n ", Enumerable.Range(0, (base64.Length + 63) / 64).Select(i => base64.Substring(i * 64, Math.Min(64, base64.Length - i * 64))));
}
