using Keel.Engine;

namespace Keel.Pack.Bundles;

/// <summary>One asset to pack: its name, its kind and its bytes in the bundle's stored form.</summary>
public sealed record AssetSource(string Name, AssetKind Kind, byte[] Data);
