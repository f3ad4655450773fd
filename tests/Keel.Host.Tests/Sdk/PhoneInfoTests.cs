/*
 * Checks what the host reports about the device and how the configured platform selects the
 * PhoneInfo variant that answers. Android cases pass a RecordingActivity to PhoneInfoAndroid, so
 * answers come from a table and calls can be inspected by name. Configure and Build come from the
 * HostStateTest base, and tests that read PhoneInfo.Instance call Configure first.
 */
using System.Net;
using System.Net.Sockets;
using Keel.Host.Sdk;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Tests.Sdk;

public sealed class PhoneInfoTests : HostStateTest
{
    /// <summary>
    /// Several codes share one name, a code outside the table comes back unchanged ("31026"), and a
    /// missing code stays null.
    /// </summary>
    [Theory]
    [InlineData("46000", "中国移动")]
    [InlineData("46001", "中国联通")]
    [InlineData("46002", "中国移动")]
    [InlineData("46003", "中国电信")]
    [InlineData("46005", "中国移动")]
    [InlineData("46006", "中国联通")]
    [InlineData("46007", "中国移动")]
    [InlineData("46020", "中国铁通")]
    [InlineData("31026", "31026")]
    [InlineData(null, null)]
    public void Operator_names_come_from_the_network_code(string? code, string? name)
    {
        var activity = new RecordingActivity { Texts = { ["getNetworkCode"] = code } };
        Assert.Equal(name, new PhoneInfoAndroid(activity).GetProvidersName());
    }

    /// <summary>
    /// The "MB" suffix is optional and the number is not rescaled, so "2048" gives 2048. Empty and
    /// null text count as 0 instead of raising.
    /// </summary>
    [Theory]
    [InlineData("512MB", 512L)]
    [InlineData("", 0L)]
    [InlineData(null, 0L)]
    [InlineData("2048", 2048L)]
    public void Memory_texts_become_megabytes(string? text, long megabytes) => Assert.Equal(megabytes, CMemory.Parse(text));

    /// <summary>
    /// Parse raises on text without a number, while GetMemoryStatus yields 0 under the Windows
    /// platform setting.
    /// </summary>
    [Fact]
    public void A_memory_text_that_is_no_number_raises()
    {
        Assert.Throws<FormatException>(() => CMemory.Parse("lotsMB"));
        Configure(Build(PLATFORM.PLAT_WIN, PACKAGE_TYPE.AND));
        Assert.Equal(0L, CMemory.GetMemoryStatus());
    }

    /// <summary>
    /// The user name starts as null, unlike the model, which this variant reports as an empty
    /// string.
    /// </summary>
    [Fact]
    public void The_user_name_is_none_before_a_login()
    {
        Configure(Build(PLATFORM.PLAT_WIN, PACKAGE_TYPE.AND));
        var info = Assert.IsType<PhoneInfoDefault>(PhoneInfo.Instance);
        Assert.Null(info.GetUserName());
        info.SetUserName("u1");
        Assert.Equal("u1", info.GetUserName());
        Assert.Equal("", info.GetModel());
        Assert.False(info.IsIphoneX());
    }

    [Fact]
    public void The_variants_follow_the_platform()
    {
        Configure(Build(PLATFORM.PLAT_IOS, PACKAGE_TYPE.IOS_L));
        Assert.Equal("ios", PhoneInfo.Instance.GetPayWay());
        Assert.Equal("", PhoneInfo.Instance.GetAddressIP());
        // The iOS variant drops the name it is given, so the getter still returns an empty string.
        PhoneInfo.Instance.SetUserName("ignored");
        Assert.Equal("", PhoneInfo.Instance.GetUserName());
        // Configuring again is enough to change the variant behind Instance; no explicit
        // SetInstance is needed.
        Configure(Build(PLATFORM.PLAT_AND, PACKAGE_TYPE.AND));
        Assert.IsType<PhoneInfoAndroid>(PhoneInfo.Instance);
    }

    [Fact]
    public void Android_answers_come_from_the_activity_and_failures_give_none()
    {
        // Failing makes the activity throw on "getOS", which must surface as null. The device id
        // differs: with no entry in the table, or no activity at all, it falls back to "no
        // deviceID".
        var activity = new RecordingActivity { Texts = { ["getAvailMemory"] = "900MB", ["getModel"] = "K1" }, Failing = "getOS" };
        var info = new PhoneInfoAndroid(activity);
        Assert.Equal("900MB", info.GetAvailMemory());
        Assert.Equal("K1", info.GetModel());
        Assert.Null(info.GetOS());
        Assert.Equal("no deviceID", info.GetDeviceID());
        Assert.Equal("no deviceID", new PhoneInfoAndroid(null).GetDeviceID());
        info.GetAPPMemory();
        info.GetCpuName();
        // These strings are the names sent to the activity and are pinned exactly as spelled.
        // TakeLast skips the calls recorded by the earlier getters.
        Assert.Equal(["getAPPRunningMemor", "getCpuModelName"], activity.Methods.TakeLast(2));
    }

    [Fact]
    public void The_local_address_is_an_IPv4_address_of_this_machine_or_empty()
    {
        var address = new PhoneInfoDefault().GetAddressIP();
        // A machine without a suitable address is a valid outcome, so the format is checked just
        // when there is one.
        if (address.Length == 0) return;
        Assert.True(IPAddress.TryParse(address, out var parsed));
        Assert.Equal(AddressFamily.InterNetwork, parsed.AddressFamily);
    }

    [Fact]
    public void The_point_link_is_the_device_id_in_Android_builds_only()
    {
        Configure(Build(PLATFORM.PLAT_AND, PACKAGE_TYPE.AND));
        // Done after Configure, so that this instance with its known device id is the one
        // GetPointLink asks.
        PhoneInfo.SetInstance(new PhoneInfoAndroid(new RecordingActivity { Texts = { ["getDeviceID"] = "dev-9" } }));
        Assert.Equal("dev-9", GlobalPath.GetPointLink(1));
        Configure(Build(PLATFORM.PLAT_IOS, PACKAGE_TYPE.IOS_L));
        Assert.Null(GlobalPath.GetPointLink(1));
        Assert.Equal("", GlobalPath.GetStatisticsLink(1));
    }
}
