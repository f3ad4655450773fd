using System.Text;

namespace Keel.Engine;

/// <summary>A text entry of a bundle: its bytes, and the same read as UTF-8.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    public string Name { get; } = name;

    public byte[] Bytes { get; } = bytes;

    public string Text => Encoding.UTF8.GetString(Bytes);

    public override string ToString() => Name;
}
