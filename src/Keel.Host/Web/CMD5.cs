using System.Buffers;
using System.Security.Cryptography;

namespace Keel.Host.Web;

/// <summary>The MD5 checksum of a downloaded file, as 32 lowercase hexadecimal digits.</summary>
public sealed class CMD5
{
    private const int ReadSize = 1 << 20;
    // It holds no state, so one hasher serves every client and every worker thread.
    private static readonly CMD5 Shared = new();

    public static CMD5 GetInstance() => Shared;

    public string GetMd5(string path)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(ReadSize);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
            int read;
            while ((read = stream.Read(buffer, 0, ReadSize)) > 0) hash.AppendData(buffer, 0, read);
            return Convert.ToHexStringLower(hash.GetHashAndReset());
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("md5file() fail, error:" + e.Message, e);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
