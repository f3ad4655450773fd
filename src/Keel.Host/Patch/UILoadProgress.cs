using Keel.Engine;

namespace Keel.Host.Patch;

/// <summary>Moves the loading view's bar: the value set by <see cref="updateProgress"/> is shown every frame while active.</summary>
[ScriptVisible]
public sealed class UILoadProgress : Component
{
    [ScriptVisible] public bool IsActive = true;

    public UIProgressBar? slider;

    internal float m_nowProgress;

    /// <summary>Stores the value; the bar follows in the next frame.</summary>
    [ScriptVisible]
    public void updateProgress(float val) => m_nowProgress = val;

    protected override void Start()
    {
        slider ??= GameObject.GetComponentInChildren<UIProgressBar>(includeInactive: true);
        if (slider is not null) slider.value = m_nowProgress;
    }

    protected override void Update()
    {
        if (IsActive && slider is not null) slider.value = m_nowProgress;
    }

    protected override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        slider = map.Map(slider);
    }
}
