using Keel.Engine;

namespace Keel.Host.UI;

/// <summary>Teaches the engine's loaders the carousel, list and grid components that views carry. Registering again is harmless.</summary>
public static class ListComponents
{
    public static void Register()
    {
        var registry = SerializerRegistry.Shared;
        registry.RegisterComponent<CEnhanceScrollView>();
        registry.RegisterComponent<CMyQivaEnhanceItem>();
        registry.RegisterComponent<CDragEnhanceView>();
        registry.RegisterComponent<UIWrapContent>();
        registry.RegisterComponent<CMonGrid>();
    }
}
