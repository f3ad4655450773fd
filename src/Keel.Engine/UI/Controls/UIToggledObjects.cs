namespace Keel.Engine;

/// <summary>Objects that a toggle above shows while it is on (<see cref="activate"/>) or while it is off (<see cref="deactivate"/>).</summary>
[ScriptVisible]
public sealed class UIToggledObjects : Component
{
    public List<GameObject> activate = new();
    public List<GameObject> deactivate = new();

    internal void Toggled(bool on)
    {
        foreach (var go in activate) go.SetActive(on);
        foreach (var go in deactivate) go.SetActive(!on);
    }

    protected internal override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        activate = activate.ConvertAll(go => map.Map(go)!);
        deactivate = deactivate.ConvertAll(go => map.Map(go)!);
    }
}
