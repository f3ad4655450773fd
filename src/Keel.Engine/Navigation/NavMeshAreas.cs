namespace Keel.Engine;

/// <summary>
/// Area ids of navigation polygons and masks over them. A mask has one bit per area (bit i
/// admits area i); the game passes the "Map" layer's index, 10 = 0b1010, which admits areas 1 and
/// 3, so the baker gives the ground area 1 and walkable tops of props area 3.
/// </summary>
public static class NavMeshAreas
{
    public const int Ground = 1;
    public const int Prop = 3;
    public const int AllAreas = -1;

    public static bool Admits(int areaMask, int area) => area is >= 0 and < 32 && (areaMask & (1 << area)) != 0;
}
