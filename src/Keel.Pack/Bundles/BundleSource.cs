namespace Keel.Pack.Bundles;

/// <summary>One bundle to pack: its name (the name of its main asset), the bundles it needs directly, and its assets.</summary>
public sealed record BundleSource(string Name, IReadOnlyList<string> Dependencies, IReadOnlyList<AssetSource> Assets);
