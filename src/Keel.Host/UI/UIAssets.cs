using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>Teaches the engine's loaders the host's UI components that views and the studio carry: lists, maps, the studio and the helpers. Registering again is harmless.</summary>
public static class UIAssets
{
    public static void Register()
    {
        var registry = SerializerRegistry.Shared;
        registry.RegisterComponent<CEnhanceScrollView>();
        registry.RegisterComponent<CMyQivaEnhanceItem>();
        registry.RegisterComponent<CDragEnhanceView>();
        registry.RegisterComponent<UIWrapContent>();
        registry.RegisterComponent<CMonGrid>();
        registry.RegisterComponent<CRealMap>();
        registry.RegisterComponent<CMinimapZoom>();
        registry.RegisterComponent<CUI3DScreen>();
        registry.RegisterComponent<CUI3DStudio>();
        registry.RegisterComponent<CVipUI>();
        registry.RegisterComponent<CLabelTween>();
        registry.RegisterComponent<CSliderTween>();
        registry.RegisterComponent<CShakeWin>();
        registry.RegisterComponent<CDragRotate>();
        registry.RegisterComponent<CErasePixel>();
        registry.RegisterComponent<CUIGyro>();
        registry.RegisterComponent<CRenderSettings>();
        registry.RegisterComponent<CRotSky>();
    }
}
