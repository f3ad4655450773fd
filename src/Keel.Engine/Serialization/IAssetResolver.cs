namespace Keel.Engine;

/// <summary>Finds an asset by name and kind while data that refers to it is read.</summary>
public interface IAssetResolver
{
    object? Find(string name, Type kind);
}
