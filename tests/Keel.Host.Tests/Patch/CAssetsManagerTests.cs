/*
 * Checks how a masked bundle is decoded and how the bundle pass splits raw files into installed
 * pairs. The pass test lays out its input files and the pair table first, then starts the pass and
 * steps frames until its callback has run.
 */
using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Patch;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Tests.Patch;

public sealed class CAssetsManagerTests : HostStateTest
{
    [Fact]
    public void A_masked_file_is_its_bytes_after_the_mask_combined_with_it()
    {
        // The first byte is the mask and is dropped: 0x0E ^ 0x0F = 0x01 and 0x0D ^ 0x0F = 0x02.
        Assert.Equal([0x01, 0x02], CAssetsManager.Unmask([0x0F, 0x0E, 0x0D]));
    }

    [Fact]
    public void The_bundle_pass_writes_each_pair_once_per_frame_and_marks_the_installation()
    {
        Directory.CreateDirectory(GlobalPath.PATH_STREAM_ASSET);
        File.WriteAllBytes(GlobalPath.PATH_STREAM_ASSET + "x.ab", [1, 2, 3, 4, 5]);
        File.WriteAllBytes(GlobalPath.PATH_STREAM_ASSET + "y.ab", [9, 8]);
        Directory.CreateDirectory(GlobalPath.PATH_LUA);
        File.WriteAllText(GlobalPath.PATH_LUA + CAssestControl.depend_n, """{"x.ab": ["x2.ab", "2"], "y.ab": ["y2.ab", "1"]}""");
        CAssestControl.ClearData();
        GlobalPath.isRelease = false;
        var finished = 0;
        CAssetsManager.GetInstance().UnpackResources(() => finished++);
        for (var i = 0; i < 5; i++) Game.Step(1f / 60);
        Assert.Equal(1, finished);
        // With the count 2, x.ab takes bytes 0 and 2, and x2.ab takes bytes 1, 3 and 4.
        Assert.Equal([1, 3], File.ReadAllBytes(GlobalPath.PATH_ASSET + "x.ab"));
        Assert.Equal([2, 4, 5], File.ReadAllBytes(GlobalPath.PATH_ASSET + "x2.ab"));
        Assert.Equal("2", GameData.GetInstance().GetLocalValue(GameData.key_unpack));

        // The mark is set now, so the callback runs inside the call, with no frame stepped.
        CAssetsManager.GetInstance().UnpackResources(() => finished++);
        Assert.Equal(2, finished);
    }
}
