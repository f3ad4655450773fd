using Keel.Engine;

namespace Keel.Host.Characters;

/// <summary>A countdown for UI animations: when it runs out it sends its UI event and runs its end callbacks.</summary>
[ScriptVisible]
public sealed class CAnimTimer : Component
{
    [ScriptVisible] public float time;
    [ScriptVisible] public string targetKey = "";
    [ScriptVisible] public string eventID = "";
    public readonly List<Action> onEnd = new();
    [ScriptVisible] public bool isTrigger;
    [ScriptVisible] public float curLeftTime;

    [ScriptVisible]
    public void Trigger()
    {
        isTrigger = true;
        curLeftTime = time;
    }

    [ScriptVisible]
    public void Pause() => isTrigger = false;

    [ScriptVisible]
    public void resume() => isTrigger = true;

    /// <summary>Stops and reports the end at once, also when not running.</summary>
    [ScriptVisible]
    public void Stop()
    {
        isTrigger = false;
        if (!string.IsNullOrEmpty(eventID)) CharacterLinks.IfAny?.SendUIEvent?.Invoke(eventID, GameObject, targetKey, Name);
        foreach (var callback in onEnd) callback();
    }

    [ScriptVisible]
    public bool IsRunning() => isTrigger;

    protected override void Update()
    {
        if (!isTrigger) return;
        curLeftTime -= Time.DeltaTime;
        if (curLeftTime <= 0f) Stop();
    }

    protected override void OnDisable() => Stop();
}
