using Keel.Engine;
using Keel.Host.Assets;
using Keel.Host.Patch;
using Keel.Host.Session;
using Keel.Host.Tests.Web;
using Keel.Pack.Bundles;

namespace Keel.Host.Tests.Patch;

/// <summary>The loading pictures: the list from the web service, downloads into the persistent folder, the pictures read back.</summary>
public sealed class CLoadSliderPicturesTests : WebTest
{
    private readonly byte[] _picture;

    public CLoadSliderPicturesTests(DevServicesFixture fixture) : base(fixture)
    {
        _picture = File.ReadAllBytes(Path.Combine(SampleBundles.FindContent(AppContext.BaseDirectory)!, "loading_img", "load_1.jpg"));
        foreach (var name in new[] { "p1", "p2", "p3" })
        {
            var path = Path.Combine(Fixture.ContentRoot, "cdn", "keel", "loading_img", name + ".jpg");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, _picture);
        }
        Services.Cdn.ClearFaults();
        Services.Cdn.ClearTransfers();
        GlobalPath.m_cdn = Base;
        GlobalPath.m_cdnName = "cdn/keel";
        _ = new GameObject("loader").AddComponent<CLoaderMgr>();
        Directory.CreateDirectory(Persistent);
    }

    private static CLoadSlider Slider => CLoadSlider.Instance();

    private string[] Fetched() => Services.Cdn.Transfers.Select(t => Path.GetFileName(t.Path)).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void A_first_list_fetches_every_picture_stores_the_list_and_reads_them_all()
    {
        Fixture.WriteAnswer("loading/img.txt", "p1|p2");
        Slider.CallLoadingTextureInfo();
        StepUntil(() => Slider.LoadingPictures.Count == 2);

        Assert.Equal(["p1.jpg", "p2.jpg"], Fetched());
        Assert.Equal("p1|p2", GameData.GetInstance().GetLocalValue(GameData.key_loadingTTNames));
        Assert.Equal(_picture, File.ReadAllBytes(CLoadSlider.img_path + "p2.jpg"));
        Assert.All(Slider.LoadingPictures, p => Assert.True(p.Width > 1 && p.Height > 1));
    }

    [Fact]
    public void A_longer_list_fetches_only_the_new_picture_and_a_list_of_0_changes_nothing()
    {
        GameData.GetInstance().Save(GameData.key_loadingTTNames, "p1|p2");
        Directory.CreateDirectory(CLoadSlider.img_path);
        File.WriteAllBytes(CLoadSlider.img_path + "p1.jpg", _picture);
        File.WriteAllBytes(CLoadSlider.img_path + "p2.jpg", _picture);
        Fixture.WriteAnswer("loading/img.txt", "p1|p2|p3");
        Slider.CallLoadingTextureInfo();
        StepUntil(() => Slider.LoadingPictures.Count == 3);
        Assert.Equal(["p3.jpg"], Fetched());
        Assert.Equal("p1|p2|p3", GameData.GetInstance().GetLocalValue(GameData.key_loadingTTNames));

        EnableDebugLog();
        Fixture.WriteAnswer("loading/img.txt", "0");
        Slider.CallLoadingTextureInfo();
        StepUntil(() => LogLines.Any(l => l.Text.StartsWith("CheckLoadingTextureInfo(); Fail.", StringComparison.Ordinal)));
        Assert.Equal("p1|p2|p3", GameData.GetInstance().GetLocalValue(GameData.key_loadingTTNames));
        Assert.Single(Services.Cdn.Transfers);
    }

    [Theory]
    [InlineData("p1|../../escape", new[] { "p1" })]
    [InlineData("p1||p2", new[] { "p1", "p2" })]
    public void Names_that_are_not_plain_file_names_are_not_fetched(string list, string[] fetched)
    {
        Fixture.WriteAnswer("loading/img.txt", list);
        Slider.CallLoadingTextureInfo();
        StepUntil(() => Slider.LoadingPictures.Count == fetched.Length);
        Assert.Equal(fetched.Select(n => n + ".jpg").ToArray(), Fetched());
        Assert.False(File.Exists(Path.Combine(Root, "escape.jpg")));
    }
}
