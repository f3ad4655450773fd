namespace Keel.Engine;

public enum TextureFormat
{
    RGBA32,
    RGB24,
    Alpha8,
    /// <summary>A compressed format of some devices; asking for it gives <see cref="RGB24"/> here.</summary>
    ETC_RGB4,
}
