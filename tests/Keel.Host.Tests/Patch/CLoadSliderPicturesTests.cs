/*
 * Follows the slider from the web service's list of picture names to the pictures loaded in
 * memory. The constructor drops the cached slider and loader, points the CDN paths at the test
 * server and puts pictures a, b and c there; each test then writes the service's answer and the
 * kept list before it calls CallLoadingTextureInfo and steps frames.
 */
using System.Numerics;
using Keel.Host.Patch;
using Keel.Host.Session;
using Keel.Host.Tests.Web;
using Keel.Pack.Views;

namespace Keel.Host.Tests.Patch;

/// <summary>The loading pictures: the list from the web service, only missing pictures fetched from the dev CDN, the kept list updated.</summary>
public sealed class CLoadSliderPicturesTests : WebTest
{
    public CLoadSliderPicturesTests(DevServicesFixture fixture) : base(fixture)
    {
        CLoadSlider.RemoveInstance();
        Keel.Host.Assets.CLoaderMgr.mInstance = null;
        Services.Cdn.ClearTransfers();
        GlobalPath.m_cdn = Base;
        GlobalPath.m_cdnName = "cdn/keel";
        // All three exist on the CDN, so a needless fetch of a or b would succeed and show up
        // among the transfers.
        foreach (var name in new[] { "a", "b", "c" }) WritePicture(Path.Combine(Fixture.ContentRoot, "cdn", "keel", "loading_img", name + ".jpg"));
    }

    private static void WritePicture(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, Scenery.Paint(64, 32, 1, Vector4.One, Vector4.One).Jpg());
    }

    [Fact]
    public void Only_pictures_missing_from_the_kept_list_are_fetched_and_then_all_are_loaded()
    {
        Fixture.WriteAnswer("loading/img.txt", "a|b|c");
        WritePicture(CLoadSlider.img_path + "a.jpg");
        WritePicture(CLoadSlider.img_path + "b.jpg");
        // The kept list and the files on disk agree here: a and b are both known and present, c is
        // neither.
        GameData.GetInstance().Save(CLoadSlider.LoadingNamesKey, "a|b");

        var slider = CLoadSlider.Instance();
        slider.CallLoadingTextureInfo();
        StepUntil(() => slider.Pictures.Count == 3);

        Assert.Equal(["keel/loading_img/c.jpg"], Services.Cdn.Transfers.Select(t => t.Path).Distinct());
        Assert.Equal("a|b|c", GameData.GetInstance().GetLocalValue(CLoadSlider.LoadingNamesKey));
        Assert.Equal(["a", "b", "c"], slider.Pictures.Select(p => p.Name).Order());
    }

    [Fact]
    public void A_list_of_none_logs_the_failure_and_changes_nothing()
    {
        EnableDebugLog();
        Fixture.WriteAnswer("loading/img.txt", "0");
        GameData.GetInstance().Save(CLoadSlider.LoadingNamesKey, "a");
        var slider = CLoadSlider.Instance();
        slider.CallLoadingTextureInfo();
        StepUntilSettled();
        Assert.Empty(slider.Pictures);
        Assert.Empty(Services.Cdn.Transfers);
        Assert.Equal("a", GameData.GetInstance().GetLocalValue(CLoadSlider.LoadingNamesKey));
        Assert.Contains(LogLines, l => l.Text.StartsWith("CheckLoadingTextureInfo(); Fail. str : ", StringComparison.Ordinal));
    }

    protected override void CleanUp()
    {
        // The loader is held in a static field and would otherwise carry over into the next test.
        Keel.Host.Assets.CLoaderMgr.mInstance = null;
        base.CleanUp();
    }
}
