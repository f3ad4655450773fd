using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>
/// The animated UI effect a head plate shows as its title. The plate only needs to know which
/// effect is loaded, to load another, to switch it on or off and to put it in front of the plate's
/// sprites; the UI effect component answers these.
/// </summary>
[ScriptVisible]
public interface IHeadTitleEffect
{
    /// <summary>The name of the effect asset loaded last; empty before the first.</summary>
    string TitleAssetName { get; }

    void LoadTitle(string assetName);

    void SetTitleActive(bool active);

    /// <summary>The render queue the effect draws at.</summary>
    void SetTitleRenderQueue(int queue);
}
