/*
 * Forwards static calls to the current engine's EngineInput and keeps no state itself, so answers
 * change when that engine polls or another becomes current.
 */
using System.Numerics;

namespace Keel.Engine;

/// <summary>The current engine's input, for scripts and host code without an engine at hand.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on every call, never cached, so a change of engine takes effect at once.
    /// </summary>
    private static EngineInput Current => Engine.Current.Input;

    public static int TouchCount => Current.TouchCount;

    /// <summary>
    /// With one touch, index 1 throws; check TouchCount first.
    /// </summary>
    public static Touch GetTouch(int index) => Current.GetTouch(index);

    public static Vector2 MousePosition => Current.MousePosition;

    public static bool GetMouseButton(int button) => Current.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => Current.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => Current.GetMouseButtonUp(button);

    public static bool GetKey(KeyCode key) => Current.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => Current.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => Current.GetKeyUp(key);

    /// <summary>
    /// An unknown name reads 0 and logs an error only the first time.
    /// </summary>
    public static float GetAxis(string axisName) => Current.GetAxis(axisName);

    public static Gyroscope Gyro => Current.Gyro;
}
