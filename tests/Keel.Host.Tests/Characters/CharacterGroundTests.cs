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
        // The player and another player on the flank of a hill, and a boar the server moves up another.
        Manager.CreateMyself(new CAvatarInitData { uid = 1, assetName = "ava_hero", posX = -2, posZ = -26, isInitCapsule = 1 });
        StepUntil(() => Manager.ExistCAvatar(1));
        var hero = Manager.GetCAvatar(1)!;
        // The others are made once the player is there, as in the game.
        Manager.SetMyself(hero);
        Manager.CreateAvatar(new CAvatarInitData { uid = 2, assetName = "ava_mon_boar", posX = 10, posZ = 6, isInitCapsule = 0 });
        Manager.CreateAvatar(new CAvatarInitData { uid = 3, assetName = "ava_hero", posX = -12, posZ = -20, isInitCapsule = 1 });
        StepUntil(() => Manager.ExistCAvatar(2) && Manager.ExistCAvatar(3));
        var (boar, walker) = (Manager.GetCAvatar(2)!, Manager.GetCAvatar(3)!);
        for (var i = 0; i < 5; i++) Pass();
        var humanoid = CharacterSkeleton.Named("humanoid");
        var beast = CharacterSkeleton.Named("beast");

        foreach (var avatar in new[] { hero, walker })
        {
            Assert.True(GroundAt(avatar.Transform.Position) > 0.5f, $"{avatar.Transform.Position} is on a hill");
            AssertStands(avatar, humanoid, "Foot_L", "Foot_R");
        }
        AssertStands(boar, beast, "Leg_FL", "Leg_BR");

        // The boar runs up to the big hill's top; the other player runs up its hill.
        Manager.MoveAvatar(2, 18f, 20f, "run");
        Manager.MoveAvatar(3, -8f, -26f, "run");
        var lowest = float.MaxValue;
        for (var frame = 0; frame < 260; frame++)
        {
            Pass();
            foreach (var avatar in new[] { boar, walker })
            {
                var at = avatar.Transform.Position;
                Assert.True(MathF.Abs(at.Y - GroundAt(at)) < Tolerance, $"frame {frame}: {avatar.GameObject.Name} at {at}, ground {GroundAt(at)}");
            }
            lowest = MathF.Min(lowest, Vector2.Distance(new Vector2(boar.Transform.Position.X, boar.Transform.Position.Z), new Vector2(18f, 20f)));
        }
        Assert.True(lowest < 0.5f, $"the boar came within {lowest} of the hill top");
        Assert.True(Vector2.Distance(new Vector2(walker.Transform.Position.X, walker.Transform.Position.Z), new Vector2(-8f, -26f)) < 0.5f, $"walker at {walker.Transform.Position}");
        AssertStands(walker, humanoid, "Foot_L", "Foot_R");
        // Four legs lean with the ground: on the hill's flank the front and back legs, left and right, all reach it.
        Manager.MoveAvatar(2, 24f, 20f, "run");
        for (var frame = 0; frame < 150; frame++) Pass();
        boar.animationMotion.Play("idle", null, 1f);
        for (var frame = 0; frame < 30; frame++) Pass();
        Assert.True(MathF.Abs(GroundAt(boar.Transform.Position) - GroundAt(boar.Transform.Position + new Vector3(1f, 0f, 0f))) > 0.3f, "the boar stands on a slope");
        AssertStands(boar, beast, "Leg_FL", "Leg_FR", "Leg_BL", "Leg_BR");
    }

    [Fact]
    public void The_ground_height_the_characters_take_is_the_drawn_terrain_everywhere()
    {
        var misses = new List<string>();
        for (var x = -40f; x <= 40f; x += 1.3f)
            for (var z = -40f; z <= 40f; z += 1.7f)
            {
                var height = CSceneManager.GetSceneY(x, z);
                if (MathF.Abs(height - GroundAt(new Vector3(x, 0f, z))) > 0.02f) misses.Add($"({x}, {z}): {height} for {GroundAt(new Vector3(x, 0f, z))}");
            }
        Assert.True(misses.Count == 0, $"{misses.Count} misses: {string.Join("; ", misses.Take(12))}");
    }

    /// <summary>One frame with the registry's passes around it, as the game's loop runs them.</summary>
    private void Pass()
    {
        Manager.OnUpdate();
        Step();
        Manager.OnLateUpdate();
    }

    private void StepUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + Keel.Host.Tests.Net.MonitorHarness.Patience;
        while (!done() && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1);
            Pass();
        }
        Assert.True(done(), "the characters loaded");
    }

    /// <summary>The soles below the named bones (as far down the bone as its bind height above the root) are on the drawn ground.</summary>
    private void AssertStands(CAvatar avatar, CharacterSkeleton skeleton, params string[] feet)
    {
        foreach (var foot in feet)
        {
            var sole = avatar.Transform.FindDeep(foot)!.TransformPoint(new Vector3(0f, -SoleDepth(skeleton, foot), 0f));
            Assert.True(MathF.Abs(sole.Y - GroundAt(sole)) < Tolerance, $"{avatar.GameObject.Name} {foot}: sole {sole}, ground {GroundAt(sole)}, root {avatar.Transform.Position}");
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
