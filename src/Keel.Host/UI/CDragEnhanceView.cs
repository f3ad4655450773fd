/*
 * Hands drag moves and the end of a drag to the carousel in enhanceScrollView; while that is null,
 * both messages do nothing.
 */
using System.Numerics;
using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>Forwards the drag messages it receives to its carousel.</summary>
[ScriptVisible]
public sealed class CDragEnhanceView : Component, IStateSerializable
{
    [ScriptVisible] public CEnhanceScrollView? enhanceScrollView;

    public void OnEnhanceViewDrag(Vector2 delta) => enhanceScrollView?.OnDragEnhanceViewMove(delta);

    public void OnEnhaneViewDragEnd() => enhanceScrollView?.OnDragEnhanceViewEnd();

    /// <summary>
    /// Writes no entry, so the enhanceScrollView reference is not part of the state.
    /// </summary>
    public void WriteState(StateWriter writer)
    {
    }

    public void ReadState(StateReader reader)
    {
    }
}
