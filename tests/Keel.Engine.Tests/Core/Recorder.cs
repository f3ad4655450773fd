namespace Keel.Engine.Tests.Core;

/// <summary>A component that writes every notice it receives into a shared journal.</summary>
internal sealed class Recorder : Component
{
    /// <summary>Where new recorders write, so that their first notices are caught too.</summary>
    [ThreadStatic]
    public static List<string>? NextJournal;

    public List<string>? Journal = NextJournal;
    public Action<Recorder>? OnUpdate;

    public void SetSteps(bool stepping) => SetStepping(stepping);

    private void Note(string what) => Journal?.Add($"{Name}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
