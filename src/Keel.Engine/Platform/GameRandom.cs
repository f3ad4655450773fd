namespace Keel.Engine;

/// <summary>The current engine's random numbers, for scripts and host code without an engine at hand.</summary>
public static class GameRandom
{
    public static float Value => Engine.Current.Random.Value;

    public static int Range(int min, int max) => Engine.Current.Random.Range(min, max);

    public static float Range(float min, float max) => Engine.Current.Random.Range(min, max);

    public static void InitState(int seed) => Engine.Current.Random.InitState(seed);
}
