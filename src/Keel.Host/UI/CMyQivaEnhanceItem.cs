using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>
/// A carousel item that is a UI widget: a tap on it centres it, its depth follows the carousel's
/// depth curve, it is lit when centred and grey otherwise, and once centred it tells the scripts.
/// </summary>
[ScriptVisible]
public sealed class CMyQivaEnhanceItem : CEnhanceItem, IStateSerializable
{
    private static readonly Color Unselected = new(0.5f, 0.5f, 0.5f, 1f);

    [ScriptVisible] public UIWidget? mWidget;

    public override void OnAwake()
    {
        mWidget = GetComponent<UIWidget>();
        UIEventListener.Get(GameObject).onClick = OnClicked;
    }

    public override void SetItemDepth(float depthCurveValue, int depthFactor, float itemCount)
    {
        if (mWidget is null) return;
        var depth = (int)MathF.Abs(depthFactor * depthCurveValue);
        if (mWidget.depth != depth) mWidget.depth = depth;
    }

    public override void SetSelectState(bool isCenter)
    {
        if (mWidget is not null) mWidget.color = isCenter ? Color.White : Unselected;
    }

    public override void OnDragEnd()
    {
        if (string.IsNullOrEmpty(eventID)) return;
        CMonUIManager.GetInstance().SendEvent(eventID, GameObject, targetKey, GameObject.Name);
    }

    private void OnClicked(GameObject go) => OnClickEnhanceItem();

    public void WriteState(StateWriter writer)
    {
        writer.Write("eventID", eventID);
        writer.Write("targetKey", targetKey);
    }

    public void ReadState(StateReader reader)
    {
        eventID = reader.ReadString("eventID");
        targetKey = reader.ReadString("targetKey");
    }
}
