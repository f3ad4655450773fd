/*
 * Covers the tables that map asset bundles to their stored files: how they are written at build
 * time, loaded, looked up and rejected when malformed. Ship builds small bundles and merges them
 * into the streaming folder, with the tables going to a Resources folder that the constructor
 * makes readable through ScriptSources. Other tests write plain JSON into the Lua folder instead.
 * The table classes keep static state and several lookups load on first use, so files must be in
 * place before the first query.
 */
using System.Text;
using Keel.Host.Assets;
using Keel.Host.Script;
using Keel.Host.Session;
using Keel.Host.Startup;
using Keel.Pack.Bundles;
using Keel.Pack.Tables;

namespace Keel.Host.Tests.Assets;

public sealed class BundleTablesTests : HostStateTest
{
    private const byte Key = 0x5A;

    public BundleTablesTests()
    {
        // Serves built-in tables from this test's own Resources folder; null tells the caller that
        // there is no such file.
        ScriptSources.BuiltInText = path =>
        {
            var file = Path.Combine(Resources, path + ".bytes");
            return File.Exists(file) ? File.ReadAllBytes(file) : null;
        };
    }

    private string Resources => Path.Combine(Root, "data", "Resources");

    private string Built => Path.Combine(Root, "built");

    /// <summary>
    /// Builds six bundles and ships them, which gives three merged pairs. The differing text sizes
    /// make the two halves of a pair unequal in length, so the tail of the longer one is exercised
    /// too. The platform table lists ui_c as 0 and ui_d as -1.
    /// </summary>
    private ShippedBundles.Result Ship()
    {
        var mesh = new Keel.Engine.Mesh("m") { Vertices = [default, default, default], Triangles = [0, 1, 2] };
        var bundles = new List<BundleSource>();
        foreach (var (name, size) in new[] { ("ava_a", 10), ("ava_b", 300), ("ui_c", 40), ("ui_d", 41), ("efx_e", 7) })
            bundles.Add(new BundleSource(name, [], [new AssetSource(name, Keel.Engine.AssetKind.Text, Encoding.UTF8.GetBytes(new string('x', size)))]));
        bundles.Add(new BundleSource("mesh_m", [], [new AssetSource("m", Keel.Engine.AssetKind.Mesh, Keel.Engine.MeshCodec.Write(mesh))]));
        BundleBuilder.Build(bundles, Built, "windows");
        return ShippedBundles.Build(Built, GlobalPath.PATH_STREAM_ASSET, Resources, new Dictionary<string, int> { ["ui_c"] = 0, ["ui_d"] = -1 }, Key);
    }

    [Fact]
    public void Shipped_bundles_split_back_into_the_built_files_through_the_scrambled_tables()
    {
        var written = Ship();

        var stored = File.ReadAllBytes(Path.Combine(Resources, "LuaScript", "ass_control.bytes"));
        // The stored table starts with the key byte itself, and Unscramble needs nothing but the
        // stored bytes.
        Assert.Equal(Key, stored[0]);
        Assert.Equal(written.AssControl.ToJsonString(), Encoding.UTF8.GetString(ScrambledText.Unscramble(stored)));
        Assert.Equal(3, CAssestControl.dependData.Count);
        var restored = new Dictionary<string, byte[]>();
        foreach (var (merged, value) in CAssestControl.dependData)
        {
            var data = File.ReadAllBytes(GlobalPath.PATH_STREAM_ASSET + merged);
            // Each entry holds the second file's name and the first file's length. The bytes
            // alternate for that length, and the rest belongs to the second file: with length 2,
            // a0 b0 a1 b1 b2 b3 splits into a0 a1 and b0 b1 b2 b3. This works only if the first
            // file is not the longer one.
            var length = (int)value[1];
            var first = Enumerable.Range(0, length).Select(i => data[2 * i]).ToArray();
            var second = Enumerable.Range(0, length).Select(i => data[2 * i + 1]).Concat(data.Skip(2 * length)).ToArray();
            restored[OwnFile(merged)] = first;
            restored[OwnFile((string)value[0])] = second;
            // Either name of a pair leads to the merged file; a name in no pair, as checked
            // further down, comes back unchanged.
            Assert.Equal(merged, CAssestControl.GetPath((string)value[0]));
            Assert.Equal(merged, CAssestControl.GetPath(merged));
        }
        foreach (var file in Directory.GetFiles(Built, "*.ab"))
            Assert.Equal(File.ReadAllBytes(file), restored[Path.GetFileName(file)]);
        Assert.Equal("other.ab", CAssestControl.GetPath("other.ab"));
        Assert.True(File.Exists(GlobalPath.PATH_STREAM_ASSET + "windows"));
    }

    /// <summary>
    /// Turns a stored file name back into the name the bundle was built under, through the reverse
    /// lookup, so restored files can be compared by their built names.
    /// </summary>
    private static string OwnFile(string storedFile) => CDepend.GetOriginalValue(ShippedBundles.NameSection, Path.GetFileNameWithoutExtension(storedFile)) + ".ab";

    [Fact]
    public void The_platform_table_chooses_the_suffix_and_unlisted_bundles_read_minus_one()
    {
        Ship();
        // GlobalPath asks for platform values through this bridge, so it must be set before the
        // path checks below.
        HostBridges.GetPlatformDependValue = CPlatformDepend.GetValue;
        GlobalPath.Language = "en";

        Assert.Equal((0, -1, -1), (CPlatformDepend.GetValue("ui_c"), CPlatformDepend.GetValue("ui_d"), CPlatformDepend.GetValue("nothing")));
        // A listed -1 and an unlisted name read the same from GetValue; only IsExist tells them
        // apart.
        Assert.True(CPlatformDepend.IsExist("ui_d"));
        // Value 0 selects the language suffix, here "en", while -1 keeps the common ".ab".
        Assert.EndsWith("ui_c.en", GlobalPath.GetPathByName("ui_c", GlobalPath.ASSET_TYPE.ASSET, true));
        Assert.EndsWith("ui_d.ab", GlobalPath.GetPathByName("ui_d", GlobalPath.ASSET_TYPE.ASSET, true));
    }

    [Fact]
    public void The_Lua_folders_plain_file_is_preferred_and_the_reverse_lookup_answers_unknown_names_with_themselves()
    {
        Ship();
        // Ship has already stored a scrambled name table, so the answers below show that the plain
        // one wins.
        WriteFile(GlobalPath.PATH_LUA + CDepend.depend_n, """{ "name": { "ava_hero": "av_3", "ui_main": "ui_7" }, "other": { "ava_hero": "x" } }""");

        Assert.Equal("ava_hero", CDepend.GetOriginalValue("name", "av_3"));
        Assert.Equal("zz_9", CDepend.GetOriginalValue("name", "zz_9"));
        // The reverse map is built once, from the first section asked for.
        Assert.Equal("x", CDepend.GetOriginalValue("other", "x"));
        Assert.Equal("x", CDepend.GetValue("other", "ava_hero"));
        Assert.Equal("missing", CDepend.GetValue("none", "missing"));
        Assert.True(CDepend.IsExist("name", "ui_main"));
        // Existence is tested on original names, so the stored name "ui_7" is not found.
        Assert.False(CDepend.IsExist("name", "ui_7"));
    }

    /// <summary>
    /// In turn: a root that is no object, an entry that is no array, one partner file under two
    /// keys, a length that is no number, a fractional platform value, and a section that is no
    /// object.
    /// </summary>
    [Theory]
    [InlineData(CAssestControl.depend_n, """[1, 2]""")]
    [InlineData(CAssestControl.depend_n, """{ "a.ab": ["b.ab", 3], "c.ab": "d.ab" }""")]
    [InlineData(CAssestControl.depend_n, """{ "a.ab": ["b.ab", 3], "c.ab": ["b.ab", 4] }""")]
    [InlineData(CAssestControl.depend_n, """{ "a.ab": ["b.ab", "three"] }""")]
    [InlineData(CPlatformDepend.platform_n, """{ "a": 1, "b": 1.5 }""")]
    [InlineData(CDepend.depend_n, """{ "name": [] }""")]
    public void A_table_of_the_wrong_shape_fails_loading_with_an_error(string file, string text)
    {
        WriteFile(GlobalPath.PATH_LUA + file, text);

        // Each case spoils one table, so all three loaders run and the one concerned has to throw.
        Assert.Throws<InvalidDataException>(() =>
        {
            CAssestControl.initData();
            CPlatformDepend.initData();
            CDepend.initData();
        });
    }

    [Fact]
    public void Members_read_before_a_failure_stay_loaded_and_two_names_stored_alike_fail_the_reverse_lookup()
    {
        WriteFile(GlobalPath.PATH_LUA + CAssestControl.depend_n, """{ "a.ab": ["b.ab", "3"], "": ["z", 1], "c.ab": 5 }""");
        Assert.Throws<InvalidDataException>(CAssestControl.initData);
        // The length was written as the string "3" but is read as the integer 3. The entry
        // precedes the bad one and survives the exception.
        Assert.Equal(["b.ab", 3], CAssestControl.GetValue("a.ab")!);
        Assert.False(CAssestControl.IsExist(""));

        // Two originals share the stored name "s", so the reverse map has no single answer and
        // building it throws.
        WriteFile(GlobalPath.PATH_LUA + CDepend.depend_n, """{ "name": { "a": "s", "b": "s" } }""");
        Assert.Throws<InvalidDataException>(() => CDepend.GetOriginalValue("name", "s"));
    }

    [Fact]
    public void Random_stored_names_draw_from_all_but_the_last_character_and_end_in_a_running_counter()
    {
        // The expected suffix equals the loop index, so the running counter must stand at 0 when
        // the test starts.
        for (var i = 0; i < 200; i++)
        {
            var name = CDepend.GetRandomName("abcdefZ");
            var (head, counter) = (name[..name.LastIndexOf('_')], name[(name.LastIndexOf('_') + 1)..]);
            Assert.InRange(head.Length, 1, 6);
            Assert.DoesNotContain('Z', head);
            Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), counter);
        }
    }

    /// <summary>
    /// Two rows don't follow their own prefix: "part" is filed under "ava", and a prefix without a
    /// category of its own, such as "mesh", goes to "other".
    /// </summary>
    [Theory]
    [InlineData("sce_town", "sce")]
    [InlineData("ava_hero", "ava")]
    [InlineData("part_hat", "ava")]
    [InlineData("efx_hit", "efx")]
    [InlineData("texture_logo", "texture")]
    [InlineData("ui_main", "ui")]
    [InlineData("wav_step", "wav")]
    [InlineData("mesh_common", "other")]
    public void Asset_names_are_filed_by_prefix(string name, string category)
    {
        CRecordAssestName.AddData("unused", name);
        // Adding the same name again must be harmless.
        CRecordAssestName.AddData("unused", name);

        Assert.Equal(name, CRecordAssestName.GetValue(category, name));
        Assert.Null(CRecordAssestName.GetValue(category == "other" ? "ui" : "other", name));
        Assert.Null(CRecordAssestName.GetData());
    }

    [Fact]
    public void The_tools_save_writes_the_table_and_its_built_in_copy_and_the_platform_save_keeps_earlier_entries()
    {
        CAssestControl.Delete();
        CAssestControl.AddData("a.ab", "b.ab", 12);
        // The second add for the same key is ignored: the lookup below still gives "b.ab" and 12.
        CAssestControl.AddData("a.ab", "c.ab", 1);
        CAssestControl.Save();
        CPlatformDepend.Save("ui_c", 0);
        CPlatformDepend.Save("ui_d", 2);

        Directory.CreateDirectory(GlobalPath.PATH_LUA);
        // The tools save to their own path, so the tables are copied to the Lua folder, where the
        // lookups read them.
        File.Copy(TableFiles.ToolPath(CAssestControl.depend_n), GlobalPath.PATH_LUA + CAssestControl.depend_n);
        File.Copy(TableFiles.ToolPath(CPlatformDepend.platform_n), GlobalPath.PATH_LUA + CPlatformDepend.platform_n);
        Assert.Equal(["b.ab", 12], CAssestControl.GetValue("a.ab")!);
        Assert.Equal((0, 2), (CPlatformDepend.GetValue("ui_c"), CPlatformDepend.GetValue("ui_d")));
        Assert.True(File.Exists(GlobalPath.PATH_DATA + "/Resources/LuaScript/" + CAssestControl.depend_n));
        CPlatformDepend.Delete();
        Assert.False(File.Exists(TableFiles.ToolPath(CPlatformDepend.platform_n)));
    }
}
