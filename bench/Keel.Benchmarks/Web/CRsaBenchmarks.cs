/*
 * Times CRsa against direct RSA calls, separately for each direction. Setup makes two key pairs
 * and configures the host with the halves a client holds, the service's public key and the
 * client's private key; it then prepares one body, its chunks and an answer enciphered for the
 * client. The raw methods loop over the ready byte blocks, while the CRsa methods take whole
 * strings.
 */
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Keel.Host.Session;
using Keel.Host.Startup;
using Keel.Host.Web;

namespace Keel.Benchmarks.Web;

/// <summary>
/// Enciphering a 1 KiB JSON body and deciphering a 1 KiB answer through <see cref="CRsa"/>,
/// against the floor: the framework's RSA calls on the same blocks with a key parsed beforehand.
/// The ratio shows what the key handling and block cutting add.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class CRsaBenchmarks
{
    private const int BodyBytes = 1024;

    private RSA _service = null!;
    private RSA _client = null!;
    private string _body = "";
    private byte[][] _bodyChunks = [];
    private string _answer = "";
    private byte[][] _answerBlocks = [];
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        _service = RSA.Create(2048);
        _client = RSA.Create(2048);
        _folder = Directory.CreateTempSubdirectory("keel-bench-rsa-").FullName;
        // GlobalPath keeps its values in the current session, so the session has to exist before
        // Configure runs.
        _ = new HostSession();
        GlobalPath.Configure(new BuildSettings
        {
            RsaServicePublicKey = Convert.ToBase64String(_service.ExportSubjectPublicKeyInfo()),
            RsaClientPrivateKey = Convert.ToBase64String(_client.ExportPkcs8PrivateKey()),
        }, new FolderRoots(_folder, _folder, _folder));

        var json = new StringBuilder("{");
        // Stops at 984 characters or more. An entry with a two-digit index adds 19, so the length
        // ends at 1002 at most and the count of x below stays positive.
        for (var i = 0; json.Length < BodyBytes - 40; i++) json.Append("\"key").Append(i).Append("\":\"value ").Append(i).Append("\",");
        json.Append("\"end\":\"").Append('x', BodyBytes - json.Length - 9).Append("\"}");
        _body = json.ToString();
        // A 2048-bit key gives 256-byte blocks and PKCS #1 v1.5 padding takes at least 11 bytes,
        // leaving 245 a chunk; the body makes five chunks, the last one shorter.
        _bodyChunks = Encoding.UTF8.GetBytes(_body).Chunk(245).ToArray();

        // The answer as the service sends it: blocks enciphered with the client's public key, in Base64.
        var answerBlocks = _bodyChunks.Select(chunk => _client.Encrypt(chunk, RSAEncryptionPadding.Pkcs1)).ToArray();
        _answerBlocks = answerBlocks;
        _answer = Convert.ToBase64String(answerBlocks.SelectMany(b => b).ToArray());
        // Setup fails here if CRsa can't turn the answer back into the body, so no timing is taken
        // of a wrong result.
        if (CRsa.RSADecryptJava(_answer) != _body) throw new InvalidOperationException("The answer does not decipher to the body.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _service.Dispose();
        _client.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Each category has a baseline of its own, so the two directions get separate ratios. The sum
    /// here is 5 * 256 = 1280 bytes.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Encrypt")]
    public int RawEncrypt()
    {
        var total = 0;
        foreach (var chunk in _bodyChunks) total += _service.Encrypt(chunk, RSAEncryptionPadding.Pkcs1).Length;
        return total;
    }

    [Benchmark, BenchmarkCategory("Encrypt")]
    public int RSAEncryptJava() => CRsa.RSAEncryptJava(_body).Length;

    [Benchmark(Baseline = true), BenchmarkCategory("Decrypt")]
    public int RawDecrypt()
    {
        var total = 0;
        foreach (var block in _answerBlocks) total += _client.Decrypt(block, RSAEncryptionPadding.Pkcs1).Length;
        return total;
    }

    [Benchmark, BenchmarkCategory("Decrypt")]
    public int RSADecryptJava() => CRsa.RSADecryptJava(_answer).Length;
}
