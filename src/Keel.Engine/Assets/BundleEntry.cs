namespace Keel.Engine;

/// <summary>One named asset inside a bundle file: its kind and its stored bytes.</summary>
public readonly record struct BundleEntry(string Name, AssetKind Kind, ReadOnlyMemory<byte> Data);
