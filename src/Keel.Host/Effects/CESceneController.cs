using Keel.Engine;

namespace Keel.Host.Effects;

/// <summary>Starts the timeline elements of its tree at its first frame, so that elements placed straight in a scene run without an effect controller.</summary>
public sealed class CESceneController : Component, IStateSerializable
{
    protected override void Start()
    {
        foreach (var element in GameObject.GetComponentsInChildren<CEBase>(includeInactive: true))
        {
            element.Init();
            element.Play();
        }
    }

    public void WriteState(StateWriter writer)
    {
    }

    public void ReadState(StateReader reader)
    {
    }
}
