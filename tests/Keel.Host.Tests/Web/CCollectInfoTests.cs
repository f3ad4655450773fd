/*
 * Verifies that CCollectInfo reports a failure once instead of repeating it. The constructor
 * configures a desktop build, whose SDK appends reports to a log file, and Reports reads that file
 * back for comparison.
 */
using Keel.Host.Sdk;
using Keel.Host.Session;
using Keel.Host.Startup;
using Keel.Host.Web;

namespace Keel.Host.Tests.Web;

public sealed class CCollectInfoTests : HostStateTest
{
    private readonly SDKInterfaceDesktop _sdk;

    public CCollectInfoTests()
    {
        Configure(Build(PLATFORM.PLAT_WIN, PACKAGE_TYPE.AND));
        _sdk = Assert.IsType<SDKInterfaceDesktop>(SDKInterface.Instance);
    }

    /// <summary>
    /// Drops the text up to the first tab of each line, leaving the report itself. Before the first
    /// report there is no file, which reads as an empty list.
    /// </summary>
    private string[] Reports() =>
        File.Exists(_sdk.ReportLogPath) ? File.ReadAllLines(_sdk.ReportLogPath).Select(l => l[(l.IndexOf('\t') + 1)..]).ToArray() : [];

    [Fact]
    public void An_address_is_reported_once_with_its_first_error()
    {
        EnableDebugLog();
        CCollectInfo.SendCollectInfo("http://a/x", "timeout");
        CCollectInfo.SendCollectInfo("http://a/x", "refused");
        CCollectInfo.SendCollectInfo("http://a/y", "refused");
        // The address alone is the key here, so "refused" for the first address is dropped
        // although the error differs.
        Assert.Equal(["collectInfo\thttp://a/x\ttimeout", "collectInfo\thttp://a/y\trefused"], Reports());
        Assert.Single(LogLines, l => l.Text == "SendCollectInfo===========================url:http://a/x  error:timeout");
    }

    [Fact]
    public void File_reports_are_kept_once_per_address_and_kind()
    {
        // Repeats are mixed with other kinds to show that all earlier pairs are remembered, not
        // just the latest. A later message for a known pair is dropped, and a null message leaves
        // the last field empty.
        CCollectInfo.SendFileException(1, "http://cdn/p.zip", null);
        CCollectInfo.SendFileException(1, "http://cdn/p.zip", null);
        CCollectInfo.SendFileException(3, "http://cdn/p.zip", "md5 mismatch");
        CCollectInfo.SendFileException(1, "http://cdn/p.zip", null);
        CCollectInfo.SendFileException(2, "http://cdn/p.zip", null);
        CCollectInfo.SendFileException(3, "http://cdn/p.zip", "gave up");
        Assert.Equal(
            ["FileException 1\thttp://cdn/p.zip\t", "FileException 3\thttp://cdn/p.zip\tmd5 mismatch", "FileException 2\thttp://cdn/p.zip\t"],
            Reports());
    }

    [Fact]
    public void Address_and_kind_are_remembered_apart()
    {
        // Address and kind simply joined would give "u11" in both calls, and the second report
        // would be lost.
        CCollectInfo.SendFileException(1, "u1", null);
        CCollectInfo.SendFileException(11, "u", null);
        Assert.Equal(2, Reports().Length);
    }
}
