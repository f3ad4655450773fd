namespace Keel.Engine;

/// <summary>An asset being loaded from a bundle; <see cref="Asset"/> is set when it completes (null when the bundle has no such asset).</summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    internal AssetBundleRequest(string name) => Name = name;

    public string Name { get; }

    public object? Asset { get; private set; }

    internal void Finish(object? asset)
    {
        Asset = asset;
        Complete();
    }
}
