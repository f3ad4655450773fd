using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>Turns the scene's sky slowly: its "_Rotation" grows by <see cref="speed"/> degrees a second and wraps at 360.</summary>
[ScriptVisible]
public sealed class CRotSky : Component, IStateSerializable
{
    public const string RotationProperty = "_Rotation";

    [ScriptVisible] public float speed = 1f;

    private Material? _sky;

    protected override void Start() => _sky = Keel.Engine.Engine.Current.Rendering.Settings.Skybox;

    protected override void LateUpdate()
    {
        if (_sky is null) return;
        var rotation = _sky.GetFloat(RotationProperty);
        if (rotation >= 360f) rotation -= 360f;
        _sky.SetFloat(RotationProperty, rotation + speed * Time.DeltaTime);
    }

    protected override void OnCopied(CloneMap map) => _sky = null;

    public void WriteState(StateWriter writer) => writer.Write("speed", speed);

    public void ReadState(StateReader reader) => speed = reader.ReadFloat("speed", 1f);
}
