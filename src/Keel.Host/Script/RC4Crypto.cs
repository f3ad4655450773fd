/*
 * Ciphers bytes by XORing them with a keystream drawn from a 256-entry state, which GetKey
 * shuffles from the password on each EncryptEx call, so the shared instance carries nothing from
 * one call to the next.
 */
namespace Keel.Host.Script;

/// <summary>The RC4 stream cipher; ciphering and deciphering are the same operation.</summary>
public sealed class RC4Crypto : CryptoBase
{
    public static readonly RC4Crypto RC4 = new();

    public override byte[]? EncryptEx(byte[]? data, string? pass)
    {
        if (data is null || pass is null) return null;
        var state = GetKey(Encode.GetBytes(pass), 256);
        var output = new byte[data.Length];
        int i = 0, j = 0;
        for (var n = 0; n < data.Length; n++)
        {
            // The masks wrap both indexes within the 256 entries: i runs from 1 up to 255, then 0.
            i = (i + 1) & 0xFF;
            j = (j + state[i]) & 0xFF;
            (state[i], state[j]) = (state[j], state[i]);
            output[n] = (byte)(data[n] ^ state[(state[i] + state[j]) & 0xFF]);
        }
        return output;
    }

    public override byte[]? DecryptEx(byte[]? data, string? pass) => EncryptEx(data, pass);

    /// <summary>The key schedule over a state of <paramref name="kLen"/> entries.</summary>
    public static byte[] GetKey(byte[] pass, int kLen)
    {
        var state = new byte[kLen];
        for (var i = 0; i < kLen; i++) state[i] = (byte)i;
        // Leaves before the loop, where i % pass.Length would divide by zero.
        if (pass.Length == 0) return state;
        var j = 0;
        for (var i = 0; i < kLen; i++)
        {
            j = (j + state[i] + pass[i % pass.Length]) % kLen;
            (state[i], state[j]) = (state[j], state[i]);
        }
        return state;
    }
}
