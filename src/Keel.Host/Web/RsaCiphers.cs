namespace Keel.Host.Web;

/// <summary>One client's ciphers made from its build's keys, kept with the key they were made from (see <see cref="CRsa"/>).</summary>
public sealed class RsaCiphers
{
#pragma warning disable CA1051 // Passed by reference to the cache check.
    public (string Key, RsaBlockCipher Cipher)? Service;
    public (string Key, RsaBlockCipher Cipher)? Client;
#pragma warning restore CA1051
}
