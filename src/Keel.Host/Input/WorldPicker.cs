using System.Numerics;
using Keel.Engine;
using Keel.Host.Camera;
using EngineCamera = Keel.Engine.Camera;

namespace Keel.Host.Input;

/// <summary>A ray from the main camera through a screen point into the world: the one cast that every tap-to-world query shares.</summary>
public static class WorldPicker
{
    /// <summary>The nearest collider on the layers of the mask within <paramref name="maxDistance"/> along the ray through a screen point (pixels from the bottom left).</summary>
    public static bool Pick(Vector2 screenPosition, float maxDistance, out RaycastHit hit, int layerMask = Layers.AllMask)
    {
        hit = default;
        if (MainCamera() is not { } camera) return false;
        var ray = camera.ScreenPointToRay(new Vector3(screenPosition, 0f));
        return Physics.Raycast(ray, out hit, maxDistance, layerMask);
    }

    private static EngineCamera? MainCamera() =>
        CCameraControl.GetInstance()?.mainCamera is { IsAlive: true } control ? control : EngineCamera.Main;
}
