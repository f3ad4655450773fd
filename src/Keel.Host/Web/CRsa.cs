using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Keel.Engine;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Web;

/// <summary>
/// RSA with PKCS#1 v1.5 padding for the web services: request bodies are enciphered with the
/// service's public key, answers deciphered with the client's private key (both build settings,
/// Base64 DER). Each key is converted and parsed once and kept until the settings change.
/// </summary>
[ScriptVisible]
public static class CRsa
{
    private static readonly SessionSlot<RsaCiphers> Slot = new();

    private static RsaCiphers Ciphers => HostSession.Current.GetOrCreate(Slot, static () => new RsaCiphers());

    /// <summary>UTF-8 of content, enciphered block by block with the service's public key.</summary>
    [ScriptVisible]
    public static byte[] RSAEncryptJava(string content)
    {
        var plain = Encoding.UTF8.GetBytes(content);
        var ciphers = Ciphers;
        lock (ciphers) return Cipher(ref ciphers.Service, GlobalPath.Settings.RsaServicePublicKey, isPrivate: false).Encrypt(plain);
    }

    /// <summary>Base64 text of enciphered blocks, deciphered with the client's private key and read as UTF-8.</summary>
    [ScriptVisible]
    public static string RSADecryptJava(string content)
    {
        var cipher = Convert.FromBase64String(content);
        byte[] plain;
        var ciphers = Ciphers;
        lock (ciphers) plain = Cipher(ref ciphers.Client, GlobalPath.Settings.RsaClientPrivateKey, isPrivate: true).Decrypt(cipher);
        return Encoding.UTF8.GetString(plain);
    }

    /// <summary>UTF-8 of content as one block, enciphered with a public key in the XML key form.</summary>
    [ScriptVisible]
    public static byte[] RSAEncryptCSharp(string publickey, string content)
    {
        using var rsa = RSA.Create();
        rsa.FromXmlString(publickey);
        return rsa.Encrypt(Encoding.UTF8.GetBytes(content), RSAEncryptionPadding.Pkcs1);
    }

    /// <summary>One block deciphered with a private key in the XML key form, read as UTF-8.</summary>
    [ScriptVisible]
    public static string RSADecryptCSharp(string privatekey, byte[] content)
    {
        using var rsa = RSA.Create();
        rsa.FromXmlString(privatekey);
        return Encoding.UTF8.GetString(rsa.Decrypt(content, RSAEncryptionPadding.Pkcs1));
    }

    /// <summary>A Base64 X.509 public key in the XML key form.</summary>
    [ScriptVisible]
    public static string RSAPublicKeyJava2DotNet(string publicKey)
    {
        using var rsa = RSA.Create();
        var der = Convert.FromBase64String(publicKey);
        rsa.ImportSubjectPublicKeyInfo(der, out var read);
        if (read != der.Length) throw new CryptographicException("The key has bytes after its end.");
        var key = rsa.ExportParameters(false);
        return string.Format(CultureInfo.InvariantCulture, "<RSAKeyValue><Modulus>{0}</Modulus><Exponent>{1}</Exponent></RSAKeyValue>",
            Number(key.Modulus), Number(key.Exponent));
    }

    /// <summary>A Base64 PKCS#8 private key in the XML key form, with its CRT numbers.</summary>
    [ScriptVisible]
    public static string RSAPrivateKeyJava2DotNet(string privateKey)
    {
        using var rsa = RSA.Create();
        var der = Convert.FromBase64String(privateKey);
        rsa.ImportPkcs8PrivateKey(der, out var read);
        if (read != der.Length) throw new CryptographicException("The key has bytes after its end.");
        var key = rsa.ExportParameters(true);
        return string.Format(CultureInfo.InvariantCulture,
            "<RSAKeyValue><Modulus>{0}</Modulus><Exponent>{1}</Exponent><P>{2}</P><Q>{3}</Q><DP>{4}</DP><DQ>{5}</DQ><InverseQ>{6}</InverseQ><D>{7}</D></RSAKeyValue>",
            Number(key.Modulus), Number(key.Exponent), Number(key.P), Number(key.Q), Number(key.DP), Number(key.DQ), Number(key.InverseQ), Number(key.D));
    }

    private static RsaBlockCipher Cipher(ref (string Key, RsaBlockCipher Cipher)? cached, string key, bool isPrivate)
    {
        if (cached is { } held && held.Key == key) return held.Cipher;
        cached?.Cipher.Dispose();
        var xml = isPrivate ? RSAPrivateKeyJava2DotNet(key) : RSAPublicKeyJava2DotNet(key);
        var cipher = RsaBlockCipher.FromXml(xml);
        cached = (key, cipher);
        return cipher;
    }

    /// <summary>The unsigned big-endian magnitude as Base64: no sign byte, no leading zero bytes.</summary>
    private static string Number(byte[]? value)
    {
        var bytes = value.AsSpan();
        while (bytes.Length > 1 && bytes[0] == 0) bytes = bytes[1..];
        return Convert.ToBase64String(bytes);
    }
}
