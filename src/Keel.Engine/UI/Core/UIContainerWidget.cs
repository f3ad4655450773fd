namespace Keel.Engine;

/// <summary>A widget that draws nothing: it gives a container of views its depth and alpha.</summary>
[ScriptVisible]
public sealed class UIContainerWidget : UIWidget, IStateSerializable
{
    protected override void OnFill(UIGeometry geometry)
    {
    }

    public void WriteState(StateWriter writer) => WriteWidget(writer);

    public void ReadState(StateReader reader) => ReadWidget(reader);
}
