using Keel.Engine;
using Keel.Host.Script;

namespace Keel.Host.Characters;

/// <summary>A trigger zone at a glide spot: tells the UI when a collider comes in ("JUMP_GLIDE") and goes out ("JUMP_GLIDE_OUT").</summary>
[ScriptVisible]
public sealed class CJump : Component, ITriggerReceiver
{
    public void OnTriggerEnter(Collider other) => CharacterLinks.IfAny?.SendUIEvent?.Invoke(ScriptEntryPoints.JumpGlide, null, other.Tag, null);

    public void OnTriggerStay(Collider other)
    {
    }

    public void OnTriggerExit(Collider other) => CharacterLinks.IfAny?.SendUIEvent?.Invoke(ScriptEntryPoints.JumpGlideOut, null, other.Tag, null);
}
