namespace Keel.Host.Script;

/// <summary>The text form of cipher output.</summary>
public enum EncoderMode
{
    Base64Encoder = 0,
    HexEncoder = 1,
}
