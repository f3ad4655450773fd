namespace Keel.Engine;

/// <summary>A loaded scene: its name and the how-many-th load it was, so that two loads of one name can be told apart.</summary>
public sealed record Scene(string Name, int LoadNumber);
