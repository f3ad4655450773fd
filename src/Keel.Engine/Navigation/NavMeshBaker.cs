/*
 * Samples the colliders on a regular x-z grid and turns the result into linked rectangles. Bake
 * fills a row-major array with one Sample per cell centre, and Merge then covers the walkable
 * cells with rectangles, claiming each through its Used flag. The NavMesh constructor links the
 * rectangles, which is why their edges must fall on common grid lines.
 */
using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// Bakes a navigation mesh from the colliders of a physics world: a grid of cells over the given
/// box, each walkable when a downward ray meets ground flat enough and no obstacle comes within the
/// walker's radius of its standing column; walkable cells of one area and nearly one height merge
/// into rectangles. Ground on "Map" gets area <see cref="NavMeshAreas.Ground"/>, other ground
/// <see cref="NavMeshAreas.Prop"/>. The packing tool bakes scenes with this; tests bake in-process.
/// </summary>
public static class NavMeshBaker
{
    /// <summary>
    /// The default value means not walkable; Area and Height count only when Walkable is set.
    /// </summary>
    private struct Cell
    {
        public bool Walkable;
        public int Area;
        public float Height;
        public bool Used;
    }

    public static NavMesh Bake(PhysicsWorld world, Bounds area, NavMeshBakeSettings settings)
    {
        var size = settings.CellSize;
        // The small subtraction keeps a rounding error from adding a column: 20.00001 cells gives
        // 20. A real remainder gets a whole cell, so 20.4 gives 21 and the grid reaches past the
        // area's edge.
        var columns = Math.Max(1, (int)MathF.Ceiling((area.Max.X - area.Min.X) / size - 1e-4f));
        var rows = Math.Max(1, (int)MathF.Ceiling((area.Max.Z - area.Min.Z) / size - 1e-4f));
        var cells = new Cell[columns * rows];
        // Slopes are compared as cosines with the hit normal's Y; the slack admits ground exactly
        // at the limit.
        var cosSlope = MathF.Cos(settings.MaxSlope * MathF.PI / 180f) - 1e-4f;
        var nearby = new List<Collider>();
        for (var r = 0; r < rows; r++)
        for (var c = 0; c < columns; c++)
            cells[r * columns + c] = Sample(world, area, settings, cosSlope, area.Min.X + (c + 0.5f) * size, area.Min.Z + (r + 0.5f) * size, nearby);
        return Merge(cells, columns, rows, area, settings);
    }

    private static Cell Sample(PhysicsWorld world, Bounds area, NavMeshBakeSettings settings, float cosSlope, float x, float z, List<Collider> nearby)
    {
        // The ray starts 1 above the area and ends 1 below it, so ground lying on either face is
        // still crossed. One hit is used, so a cell holds a single floor.
        var top = area.Max.Y + 1f;
        if (!world.Raycast(new Vector3(x, top, z), -Vector3.UnitY, out var hit, top - area.Min.Y + 1f, settings.GroundMask) || hit.Normal.Y < cosSlope)
            return default;
        var ground = hit.Point.Y;
        var radius = settings.AgentRadius;
        // The two points are the ends of a capsule's middle line. With the default settings they
        // lie 0.9 and 1.5 above ground, so the capsule spans 0.4 to 2 and lower obstacles can be
        // stepped over. For a short walker the Max collapses the line to a point instead of
        // turning it upside down.
        var low = new Vector3(x, ground + settings.StepHeight + radius, z);
        var high = new Vector3(x, MathF.Max(ground + settings.AgentHeight - radius, low.Y), z);
        nearby.Clear();
        var visitor = new ObstacleCollector(world, nearby, settings.ObstacleMask);
        var column = new Bounds(Vector3.Min(low, high), Vector3.Max(low, high)).Expanded(radius + 1e-3f);
        world.Overlap(column, ref visitor);
        foreach (var obstacle in nearby)
        {
            var p = (low + high) * 0.5f;
            // Projects back and forth between the line and the obstacle, so that p slides towards
            // where the two are closest, starting from the middle.
            for (var i = 0; i < 4; i++) p = ShapeMath.ClosestOnSegment(low, high, obstacle.ClosestPoint(p));
            if (Vector3.Distance(p, obstacle.ClosestPoint(p)) <= radius + 1e-4f) return default;
        }
        return new Cell { Walkable = true, Area = hit.Collider!.Layer == Layers.Map ? NavMeshAreas.Ground : NavMeshAreas.Prop, Height = ground };
    }

    /// <summary>Greedy rectangles: grow along x while cells match, then along z while whole rows match.</summary>
    private static NavMesh Merge(Cell[] cells, int columns, int rows, Bounds area, NavMeshBakeSettings settings)
    {
        var vertices = new List<Vector3>();
        var polygons = new List<int[]>();
        var areas = new List<int>();
        var size = settings.CellSize;
        // Cells are compared with the seed, not with their neighbour, so heights cannot drift
        // along a slope: two cells each within half a step of the seed differ by at most one step.
        var flat = settings.StepHeight * 0.5f;
        var longest = Math.Max(1, settings.MaxPolygonCells);
        for (var r = 0; r < rows; r++)
        for (var c = 0; c < columns; c++)
        {
            ref var seed = ref cells[r * columns + c];
            if (!seed.Walkable || seed.Used) continue;
            // The Used test matters to the right of the seed as well, where a rectangle begun in
            // an earlier row may already reach down.
            bool Fits(in Cell cell, in Cell first) => cell.Walkable && !cell.Used && cell.Area == first.Area && MathF.Abs(cell.Height - first.Height) <= flat;
            var width = 1;
            while (c + width < columns && width < longest && Fits(cells[r * columns + c + width], seed)) width++;
            var depth = 1;
            while (r + depth < rows && depth < longest)
            {
                var whole = true;
                // A row joins only if it fits over the full width; one bad cell ends the growth
                // and keeps the shape a rectangle.
                for (var k = 0; k < width && whole; k++) whole = Fits(cells[(r + depth) * columns + c + k], seed);
                if (!whole) break;
                depth++;
            }
            for (var dr = 0; dr < depth; dr++)
            for (var k = 0; k < width; k++)
                cells[(r + dr) * columns + c + k].Used = true;

            float x0 = area.Min.X + c * size, x1 = area.Min.X + (c + width) * size;
            float z0 = area.Min.Z + r * size, z1 = area.Min.Z + (r + depth) * size;
            var first = vertices.Count;
            // Each corner takes the height of the cell in that corner of the rectangle, and the
            // corners go in order around it. Vertices are not shared between rectangles; the
            // linker matches edges by position.
            vertices.Add(new Vector3(x0, cells[r * columns + c].Height, z0));
            vertices.Add(new Vector3(x0, cells[(r + depth - 1) * columns + c].Height, z1));
            vertices.Add(new Vector3(x1, cells[(r + depth - 1) * columns + c + width - 1].Height, z1));
            vertices.Add(new Vector3(x1, cells[r * columns + c + width - 1].Height, z0));
            polygons.Add([first, first + 1, first + 2, first + 3]);
            areas.Add(seed.Area);
        }
        // The extra millimetre-sized margin lets a step of exactly StepHeight link despite
        // rounding.
        return new NavMesh(vertices.ToArray(), polygons, areas, settings.StepHeight + 1e-3f);
    }

    private readonly struct ObstacleCollector(PhysicsWorld world, List<Collider> found, int mask) : IOverlapVisitor
    {
        public void Visit(int item)
        {
            // The tree reports item numbers, which index the world's colliders; triggers do not
            // block.
            var collider = world[item];
            if (!collider.IsTrigger && (mask & (1 << collider.Layer)) != 0) found.Add(collider);
        }
    }
}
