/*
 * Pins down the results of the static helpers in Util: bit arithmetic on 64-bit ids, time and JSON
 * text, the memory check, time scale, and shortcuts for working on scene objects. The arithmetic
 * and text tests call a helper and compare its result with a literal. The scene tests build a
 * small hierarchy with Tree, whose middle child is inactive, because the treatment of inactive
 * children is where several helpers differ. Configure, inherited from the base class, selects the
 * platform before a platform-dependent helper is called.
 */
using System.Numerics;
using System.Text.Json;
using Keel.Engine;
using Keel.Host.Sdk;
using Keel.Host.Session;
using Keel.Host.Startup;
using Keel.Host.Tests.Sdk;
using Keel.Host.Utilities;

namespace Keel.Host.Tests.Utilities;

public sealed class UtilTests : HostStateTest
{
    [Fact]
    public void Bit_operations_keep_64_bit_ids_exact()
    {
        Assert.Equal(0x456789u, Util.Low32(0x123456789));
        Assert.Equal(1u, Util.High32(0x123456789, 32));
        // Shifting right by 12 bits turns 0x123456789 into 0x123456. The lowest 16 bits of that
        // are 0x3456, and the lowest 8, checked next, are 0x56.
        Assert.Equal(0x3456u, Util.High16(0x123456789, 12));
        Assert.Equal(0x56, Util.High8(0x123456789, 12));
        Assert.Equal(0x6789, Util.Low16(0x123456789));
        Assert.Equal(0x89, Util.Low8(0x123456789));
        // C# uses the low six bits of a shift count for 64-bit values, so 96 acts as 32 and the
        // result equals the one for 32 above.
        Assert.Equal(1u, Util.High32(0x123456789, 96));
        Assert.Equal(-4, Util.RShift(-8, 1));
        // For 32-bit values the count is taken modulo 32: 33 acts as 1, giving 2 rather than 0.
        Assert.Equal(2, Util.LShift(1, 33));
        // The count 66 acts as 2, and the shift keeps the sign: -16 / 4 = -4.
        Assert.Equal(-4L, Util.High64(-16, 66));
        Assert.Equal(0x0000_0001_0000_0000L, Util.Band(0x0000_0001_0000_0001, 0x0000_0001_0000_0000));
        Assert.Equal(0x0000_0001_0000_0001L, Util.OR(0x0000_0001_0000_0000, 1));
        // The mask arrives as text and is sign-extended, so "-1" has all bits set and leaves the
        // id whole.
        Assert.Equal(0x12345, Util.AndOperation(0x12345, "-1"));
        Assert.Equal(0x45, Util.AndOperation(0x12345, "255"));
        // 40000 does not fit a signed 16-bit number (at most 32767), so the mask is rejected
        // instead of wrapping to a negative one.
        Assert.Throws<OverflowException>(() => Util.AndOperation(1, "40000"));
        // The first number is 2^53 + 1, which a double cannot hold. An exact result shows that the
        // subtraction stays in integers.
        Assert.Equal(9_007_199_254_740_992L, Util.GetDifference("9007199254740993", "1"));
        Assert.Equal(-5L, Util.GetDifference("-2", "3"));
    }

    /// <summary>
    /// The time is subtracted from 24:00:00, so midnight itself reads as a full 24 hours rather
    /// than zero. For 12:30:15 that leaves 11 hours, 29 minutes and 45 seconds.
    /// </summary>
    [Theory]
    [InlineData(23, 59, 30, "0时0分30秒")]
    [InlineData(0, 0, 0, "24时0分0秒")]
    [InlineData(12, 30, 15, "11时29分45秒")]
    public void The_time_left_until_midnight(int hour, int minute, int second, string text) =>
        Assert.Equal(text, Util.RemainTimeText(new DateTime(2026, 5, 1, hour, minute, second, DateTimeKind.Local)));

    [Fact]
    public void The_clock_counts_milliseconds_since_1970()
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var ms = Util.getMs();
        var after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Reading the clock on both sides brackets the value; the extra millisecond leaves room
        // for rounding up.
        Assert.InRange(ms, before, after + 1);
        Assert.Equal("    ", Util.GetSpace(2));
    }

    [Fact]
    public void JSON_layout_puts_each_member_on_its_own_line()
    {
        // Brackets and commas break the line, and each nesting level indents by two spaces, so the
        // array's numbers stand at four.
        Assert.Equal(["{", "  \"k\":[", "    1,", "    2", "  ]", "}"], Util.PraseToJson("{\"k\":[1,2]}").Split('\n'));
        Assert.Equal("{\n  \"a\":\"x,\n  y\"\n}", Util.PraseToJson("{\"a\":\"x,y\"}"));
    }

    [Fact]
    public void Compact_JSON_keeps_non_ASCII_text_and_stays_valid()
    {
        // The quote and the trailing backslash both need escaping: left raw, either would end the
        // string in the wrong place and the parse below would fail.
        var text = Util.GetJsonStringByDic(new Dictionary<string, object> { ["name"] = "勇者", ["q"] = "say \"hi\"\\", ["n"] = 3 });
        Assert.Contains("勇者", text, StringComparison.Ordinal);
        using var json = JsonDocument.Parse(text);
        Assert.Equal("say \"hi\"\\", json.RootElement.GetProperty("q").GetString());
        Assert.Equal(3, json.RootElement.GetProperty("n").GetInt32());
    }

    [Fact]
    public void Memory_is_enough_off_Android_and_measured_on_it()
    {
        Configure(Build(PLATFORM.PLAT_WIN, PACKAGE_TYPE.AND, sdk: "default"));
        // Off Android the answer is true even for the largest request, so no measurement can be
        // deciding it.
        Assert.True(Util.IsHasEnoughAvailMemory(int.MaxValue));
        Configure(Build(PLATFORM.PLAT_AND, PACKAGE_TYPE.AND, sdk: "default"));
        PhoneInfo.SetInstance(new PhoneInfoAndroid(new RecordingActivity { Texts = { ["getAvailMemory"] = "512MB" } }));
        // The limit is inclusive: with "512MB" reported, 512 is enough and 513 is not.
        Assert.True(Util.IsHasEnoughAvailMemory(512));
        Assert.False(Util.IsHasEnoughAvailMemory(513));
    }

    [Fact]
    public void Time_scale_drives_the_fixed_step_and_frame_rate_reads_through()
    {
        Util.SetTimeScale(0.5f, false);
        Assert.Equal(0.5f, Time.TimeScale);
        // The fixed step follows the scale: 0.02 * 0.5 = 0.01.
        Assert.Equal(0.01f, Time.FixedDeltaTime, 1e-6f);
        // With true as the second argument the passed 0.5 is ignored: scale and step return to 1
        // and 0.02.
        Util.SetTimeScale(0.5f, true);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 1e-6f);
        Util.TargetFrameRate = 30;
        Assert.Equal(30, Game.App.TargetFrameRate);
    }

    /// <summary>
    /// Gives root three children in the order a, b, c, with b inactive. Tests rely on that order as
    /// well as on b's state, since the listings are compared by position.
    /// </summary>
    private static (GameObject Root, GameObject A, GameObject B, GameObject C) Tree()
    {
        var root = new GameObject("root");
        var a = new GameObject("a");
        var b = new GameObject("b");
        var c = new GameObject("c");
        foreach (var child in new[] { a, b, c }) child.Transform.SetParent(root.Transform, false);
        b.SetActive(false);
        return (root, a, b, c);
    }

    [Fact]
    public void Children_listings_skip_or_keep_inactive_children()
    {
        var (root, a, b, c) = Tree();
        // A skipped child leaves null in its slot, so the positions of the others still match
        // their child index.
        Assert.Equal([a.Transform, null, c.Transform], Util.GetChildren(root.Transform, false));
        Assert.Equal([a.Transform, b.Transform, c.Transform], Util.GetChildren(root.Transform, true));

        var active = Util.getTransChildren(root, false)!;
        // Keys start at 1 and count the listed children without gaps, so c gets 2 here although it
        // is the third child.
        Assert.Equal([1, 2], active.Keys);
        Assert.Same(c.Transform, active[2]);
        Assert.Equal(3, Util.getTransChildren(root, true)!.Count);
        // A null object gives null, whereas a name that matches nothing gives an empty result;
        // callers have to tell the two apart.
        Assert.Null(Util.getTransChildren((GameObject?)null, true));
        Assert.Equal(3, Util.getTransChildren("root").Count);
        Assert.Empty(Util.getTransChildren("nowhere"));
    }

    [Fact]
    public void Lookups_by_path_name_and_type_name()
    {
        var (root, a, b, _) = Tree();
        var hat = new GameObject("hat");
        hat.Transform.SetParent(b.Transform, false);
        hat.AddComponent<SDKCallback>();

        Assert.Same(hat.Transform, Util.GetTarnsformByName(root.Transform, "b/hat"));
        // A bare name is found below the direct children too, even though hat's parent b is
        // inactive. The starting object itself also counts as a match, as the next check shows.
        Assert.Same(hat.Transform, Util.GetTarnsformByName(root.Transform, "hat"));
        Assert.Same(root.Transform, Util.GetTarnsformByName(root.Transform, "root"));
        Assert.Null(Util.GetTarnsformByName(root.Transform, "shoe"));
        Assert.Same(hat, Util.GetChildGO("b/hat", root));
        Assert.Same(hat, Util.GetChildGO("hat", b.Transform));
        Assert.Null(Util.GetChildGO("hat", (GameObject?)null));

        // Types are found by their short name, without a namespace, among host and engine types
        // alike; an unknown name gives null.
        Assert.Equal(typeof(SDKCallback), Util.GetType("SDKCallback"));
        Assert.Equal(typeof(Transform), Util.GetType("Transform"));
        Assert.Null(Util.GetType("NoSuchType"));
        Assert.IsType<SDKCallback>(Util.GetChildComp("SDKCallback", "b/hat", root));
        Assert.IsType<SDKCallback>(Util.GetComponent("SDKCallback", hat.Transform));
        Assert.Same(a.Transform, Util.GetComponent("Transform", a));
        Assert.Null(Util.GetComponent("SDKCallback", a.Transform));
    }

    [Fact]
    public void Render_queues_change_on_active_renderers_only_and_particles_scale_their_start_size()
    {
        var (root, a, b, _) = Tree();
        var shared = new Material(BuiltinShaders.Get(BuiltinShaders.UnlitTransparent)) { RenderQueue = 3000 };
        // All three renderers start on the same Material instance, so a queue written straight
        // into it would show up on every one of them and in shared.
        var renderers = new[] { root, a, b }.Select(o =>
        {
            var r = o.AddComponent<MeshRenderer>();
            r.SharedMaterial = shared;
            return r;
        }).ToArray();
        Util.ChangeRenderQueue(root, 3100);
        Assert.Equal(3100, renderers[0].SharedMaterial!.RenderQueue);
        Assert.Equal(3100, renderers[1].SharedMaterial!.RenderQueue);
        // The inactive child keeps its queue, and the shared material is not changed for anyone else.
        Assert.Equal(3000, renderers[2].SharedMaterial!.RenderQueue);
        Assert.Equal(3000, shared.RenderQueue);

        var particles = a.AddComponent<ParticleSystem>();
        Util.ScaleParticle(particles, 2f);
        Util.ScaleParticle(particles, 1.5f);
        // Scaling multiplies what is already there instead of replacing it: 2 * 1.5 = 3.
        Assert.Equal(3f, particles.StartSizeMultiplier);
    }

    [Fact]
    public void Shortcuts_set_activity_pose_parent_and_layers()
    {
        var (root, a, b, _) = Tree();
        Util.SetActiveChild(root, "b", true);
        Assert.True(b.ActiveSelf);
        Util.SetActiveSelf(a, false);
        Assert.False(a.ActiveInHierarchy);

        var other = new GameObject("other");
        other.Transform.LocalPosition = new Vector3(5, 0, 0);
        // A position other than zero makes it visible that SetParent clears the local position
        // after moving the object.
        a.Transform.LocalPosition = new Vector3(1, 2, 3);
        Util.SetParent(a, other);
        Assert.Same(other.Transform, a.Transform.Parent);
        Assert.Equal(Vector3.Zero, a.Transform.LocalPosition);

        Util.SetPos(a, 2f);
        Assert.Equal(new Vector3(2), a.Transform.LocalPosition);
        Util.SetScale(a.Transform, 1, 2, 3);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.LocalScale);
        Util.SetScale(a, 4f);
        Assert.Equal(new Vector3(4), a.Transform.LocalScale);
        Util.SetRotation(a, 0, 90, 0);
        // A quarter turn about Y carries the Z axis onto the X axis, so X comes out as 1 within
        // rounding.
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitZ, a.Transform.LocalRotation).X, 1e-5f);

        // Puts a back under root, which it left for other above, and switches b off, so the layer
        // change has to reach an inactive child as well.
        a.Transform.SetParent(root.Transform, false);
        b.SetActive(false);
        Util.ChangeLayer(root, GlobalPath.Layer_Avatar);
        Assert.All(new[] { root, a, b }, o => Assert.Equal(Layers.Avatar, o.Layer));
        // An unknown layer name leaves the layer as it was.
        Util.ChangeLayer(root, "NoSuchLayer");
        Assert.Equal(Layers.Avatar, root.Layer);
    }
}
