using System.Numerics;
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Characters;
using Keel.Host.Session;
using Keel.Pack.Bundles;

namespace Keel.Host.Tests.Characters;

/// <summary>
/// The sample characters stand on the sample ground's hills: placed at creation, walking the
/// player's path and moved by the server, their soles stay on the drawn terrain. The ground's
/// height is read from the drawn mesh's triangles, not from the physics the characters use.
/// </summary>
public sealed class CharacterGroundTests : CharacterTest
{
    private const float Tolerance = 0.05f;
    private readonly Mesh _ground;

    public CharacterGroundTests()
    {
        CPlatformDepend.ClearData();
        BundleBuilder.Build(BundleContent.ReadFolder(RepositoryFiles.Path("content", "assets")), GlobalPath.PATH_STREAM_ASSET, GlobalPath.GetPlantformName);
        var loader = new GameObject("loader").AddComponent<CLoaderMgr>();
        loader.LoadMainMinifest();
        var ground = (GameObject)loader.LoadSync("sce_ground", ASSET_TYPE.GO, true)!;
        _ground = ground.GetComponent<MeshFilter>()!.SharedMesh!;
    }

    [Fact]
    public void Characters_stand_on_the_hills_where_they_are_made_and_while_they_walk()
    {
        // On the flanks of two hills: the player, a boar the server moves, and a player walking uphill.
        Manager.CreateMyself(new CAvatarInitData { uid = 1, assetName = "ava_hero", posX = -2, posZ = -26, isInitCapsule = 1 });
        Manager.CreateAvatar(new CAvatarInitData { uid = 2, assetName = "ava_mon_boar", posX = 24, posZ = 20, isInitCapsule = 0 });
        Manager.CreateAvatar(new CAvatarInitData { uid = 3, assetName = "ava_hero", posX = -12, posZ = -20, isInitCapsule = 1 });
        var deadline = DateTime.UtcNow + Keel.Host.Tests.Net.MonitorHarness.Patience;
        while (!(Manager.ExistCAvatar(1) && Manager.ExistCAvatar(2) && Manager.ExistCAvatar(3)) && DateTime.UtcNow < deadline) Step();
        var (hero, boar, walker) = (Manager.GetCAvatar(1)!, Manager.GetCAvatar(2)!, Manager.GetCAvatar(3)!);
        Manager.SetMyself(hero);
        Step(5);
        var humanoid = CharacterSkeleton.Named("humanoid");
        var beast = CharacterSkeleton.Named("beast");

        foreach (var avatar in new[] { hero, walker })
        {
            Assert.True(GroundAt(avatar.Transform.Position) > 0.5f, $"{avatar.Transform.Position} is on a hill");
            AssertStands(avatar, humanoid, "Foot_L", "Foot_R");
        }
        AssertStands(boar, beast, "Leg_FL", "Leg_BR");

        // The boar runs over the big hill's top; the walker runs up the other one.
        Manager.MoveAvatar(2, 18f, 20f, "run");
        Manager.MoveAvatar(3, -8f, -26f, "run");
        var lowest = float.MaxValue;
        for (var frame = 0; frame < 150; frame++)
        {
            Step();
            foreach (var avatar in new[] { boar, walker })
            {
                var at = avatar.Transform.Position;
                Assert.True(MathF.Abs(at.Y - GroundAt(at)) < Tolerance, $"frame {frame}: {avatar.GameObject.Name} at {at}, ground {GroundAt(at)}");
            }
            lowest = MathF.Min(lowest, Vector2.Distance(new Vector2(boar.Transform.Position.X, boar.Transform.Position.Z), new Vector2(18f, 20f)));
        }
        Assert.True(lowest < 0.5f, $"the boar came within {lowest} of the hill top");
        Assert.True(Vector2.Distance(new Vector2(walker.Transform.Position.X, walker.Transform.Position.Z), new Vector2(-8f, -26f)) < 0.5f, $"walker at {walker.Transform.Position}");
        AssertStands(boar, beast, "Leg_FL", "Leg_BR");
    }

    /// <summary>The soles under the named bones (their bind height above the root) are on the drawn ground.</summary>
    private void AssertStands(CAvatar avatar, CharacterSkeleton skeleton, params string[] feet)
    {
        foreach (var foot in feet)
        {
            var ankle = avatar.Transform.FindDeep(foot)!.Position;
            var sole = ankle.Y - SoleDepth(skeleton, foot);
            Assert.True(MathF.Abs(sole - GroundAt(ankle)) < Tolerance, $"{avatar.GameObject.Name} {foot}: sole {sole}, ground {GroundAt(ankle)} ankle {ankle} root {avatar.Transform.Position} rootground {GroundAt(avatar.Transform.Position)}");
        }
    }

    /// <summary>How far above the root the bone sits in the bind pose: the leg below it reaches the root's height.</summary>
    private static float SoleDepth(CharacterSkeleton skeleton, string bone) => skeleton.BindPosition(bone).Y;

    /// <summary>The drawn terrain's height under (x, z): the triangle below it, interpolated.</summary>
    private float GroundAt(Vector3 point)
    {
        var vertices = _ground.Vertices;
        var triangles = _ground.Triangles;
        var p = new Vector2(point.X, point.Z);
        for (var t = 0; t < triangles.Length; t += 3)
        {
            Vector3 a = vertices[triangles[t]], b = vertices[triangles[t + 1]], c = vertices[triangles[t + 2]];
            var (u, v, w) = Barycentric(p, new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), new Vector2(c.X, c.Z));
            if (u >= -1e-4f && v >= -1e-4f && w >= -1e-4f) return u * a.Y + v * b.Y + w * c.Y;
        }
        throw new InvalidOperationException($"no ground under {point}");
    }

    private static (float, float, float) Barycentric(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var area = Cross(b - a, c - a);
        if (MathF.Abs(area) < 1e-9f) return (-1f, -1f, -1f);
        var v = Cross(p - a, c - a) / area;
        var w = Cross(b - a, p - a) / area;
        return (1f - v - w, v, w);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
