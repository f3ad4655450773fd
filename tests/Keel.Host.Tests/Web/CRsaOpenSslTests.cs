/*
 * Cross-checks the RSA code in CRsa with the openssl command, which has to be installed. One test
 * enciphers with CRsa and deciphers with openssl, one goes the opposite way, and one compares the
 * modulus of a converted key. WritePem turns the Base64 test keys into files openssl can read, and
 * OpenSsl runs one command through files in a work folder under the test's root.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;
using Keel.Host.Web;

namespace Keel.Host.Tests.Web;

/// <summary>The block format against an independent implementation: openssl's command line.</summary>
public sealed class CRsaOpenSslTests : HostStateTest
{
    private readonly string _work;

    public CRsaOpenSslTests()
    {
        // Supplies the test keys before CRsa is used; their private halves are at hand, so both
        // directions can be checked.
        Configure(TestKeys.Settings());
        _work = Path.Combine(Root, "openssl");
        Directory.CreateDirectory(_work);
    }

    [Fact]
    public void Openssl_deciphers_a_body_the_client_enciphered_with_the_services_private_key()
    {
        // Each of these characters takes three bytes in UTF-8, so the text makes 360 bytes and the
        // whole JSON 382. That needs two blocks of at most 245 bytes, hence the 512 below.
        var json = "{\"gid\":\"g1\",\"text\":\"" + string.Concat(Enumerable.Repeat("长文本", 40)) + "\"}";
        var body = CRsa.RSAEncryptJava(json);
        Assert.Equal(512, body.Length);
        var key = WritePem("service.pem", "PRIVATE KEY", TestKeys.Development.ServicePrivateKey);

        // The bytes of all blocks are joined before decoding, because a block may end in the
        // middle of a character.
        var plain = new List<byte>();
        for (var offset = 0; offset < body.Length; offset += 256)
            plain.AddRange(OpenSsl(body[offset..(offset + 256)], "pkeyutl", "-decrypt", "-inkey", key, "-pkeyopt", "rsa_padding_mode:pkcs1"));
        Assert.Equal(json, Encoding.UTF8.GetString(plain.ToArray()));
    }

    [Fact]
    public void An_answer_openssl_enciphered_for_the_client_is_read()
    {
        var answer = "{\"gcode\":\"keel\",\"list\":\"" + new string('a', 400) + "\"}";
        var key = WritePem("client.pub.pem", "PUBLIC KEY", TestKeys.Development.ClientPublicKey);
        var plain = Encoding.UTF8.GetBytes(answer);

        var cipher = new List<byte>();
        // PKCS#1 v1.5 padding takes at least 11 of a block's 256 bytes, which leaves 245 for
        // content. The 426 bytes of this answer split into 245 and 181.
        for (var offset = 0; offset < plain.Length; offset += 245)
            cipher.AddRange(OpenSsl(plain[offset..Math.Min(plain.Length, offset + 245)], "pkeyutl", "-encrypt", "-pubin", "-inkey", key, "-pkeyopt", "rsa_padding_mode:pkcs1"));
        // The blocks are joined first and then encoded as one Base64 text, not block by block.
        Assert.Equal(answer, CRsa.RSADecryptJava(Convert.ToBase64String(cipher.ToArray())));
    }

    [Fact]
    public void The_xml_modulus_is_the_one_openssl_reads_from_the_key()
    {
        var key = WritePem("service.pub.pem", "PUBLIC KEY", TestKeys.Development.ServicePublicKey);
        var printed = Encoding.ASCII.GetString(OpenSsl([], "rsa", "-pubin", "-in", key, "-modulus", "-noout")).Trim();
        var modulus = XElement.Parse(CRsa.RSAPublicKeyJava2DotNet(TestKeys.Development.ServicePublicKey)).Element("Modulus")!.Value;
        // Both sides are upper-case hex. An exact match also rules out an extra leading zero byte
        // in the XML modulus, which would appear as "00".
        Assert.Equal(printed, "Modulus=" + Convert.ToHexString(Convert.FromBase64String(modulus)));
    }

    /// <summary>
    /// The label has to suit the key's structure, PKCS#8 for "PRIVATE KEY" and SubjectPublicKeyInfo
    /// for "PUBLIC KEY", or openssl cannot load the file.
    /// </summary>
    private string WritePem(string name, string label, string base64Der)
    {
        var path = Path.Combine(_work, name);
        File.WriteAllText(path, new string(PemEncoding.Write(label, Convert.FromBase64String(base64Der))) + "\n");
        return path;
    }

    /// <summary>
    /// Runs one openssl command and returns the file it wrote. Calls reuse the same two file names,
    /// so they must run one after another.
    /// </summary>
    private byte[] OpenSsl(byte[] input, params string[] arguments)
    {
        var inputPath = Path.Combine(_work, "in.bin");
        var outputPath = Path.Combine(_work, "out.bin");
        File.WriteAllBytes(inputPath, input);
        // Removes the previous call's output, so a run that writes nothing cannot pass off an old
        // block as its result.
        File.Delete(outputPath);
        var all = new List<string>(arguments);
        // pkeyutl takes its data from the input file. The other command passes its key through its
        // own "-in" argument, so it is given just the output path.
        if (arguments[0] == "pkeyutl") all.AddRange(["-in", inputPath, "-out", outputPath]);
        else all.AddRange(["-out", outputPath]);
        using var process = Process.Start(new ProcessStartInfo("openssl", all) { RedirectStandardError = true })!;
        // Reading the error text to its end before waiting keeps a full pipe from blocking
        // openssl, and the text explains a failed exit code.
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, "openssl failed: " + errors);
        return File.ReadAllBytes(outputPath);
    }
}
