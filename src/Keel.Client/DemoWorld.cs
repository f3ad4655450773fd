using Keel.Engine;

namespace Keel.Client;

/// <summary>What the demo scene made: its main camera, its characters, and the one the camera follows.</summary>
internal sealed record DemoWorld(Camera Camera, IReadOnlyList<GameObject> Characters, GameObject Player);
