/*
 * Shadow setting that RenderSettings copies from the chosen quality level.
 */
namespace Keel.Engine;

public enum ShadowQuality
{
    Disable,
    HardOnly,
    All,
}
