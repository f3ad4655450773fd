using Keel.Engine;

namespace Keel.Host.Characters;

// Four-legged characters lean with the ground after the clips have posed them.
public sealed partial class CAvatar
{
    // The bone authored as "lean": the body that carries the legs.
    private string? _leanName;
    private CAvatarGroundLean? _lean;

    protected override void LateUpdate()
    {
        if (_leanName is null || m_transform is null) return;
        if (_lean is null)
        {
            if (Find(_leanName) is not { } bone) return;
            _lean = new CAvatarGroundLean(bone);
        }
        _lean.Apply(m_transform, Time.DeltaTime);
    }
}
