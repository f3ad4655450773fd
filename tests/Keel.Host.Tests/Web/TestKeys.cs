using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Tests.Web;

/// <summary>Development key pairs made once per test run: generating 2048-bit keys takes a while.</summary>
public static class TestKeys
{
    private static readonly Lazy<DevelopmentSettings> Pairs = new(() =>
    {
        var folder = Directory.CreateTempSubdirectory("keel-keys-").FullName;
        try
        {
            return DevelopmentSettings.LoadOrCreate(Path.Combine(folder, "dev.settings.json"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    });

    public static DevelopmentSettings Development => Pairs.Value;

    /// <summary>Build settings whose keys talk to the development services.</summary>
    public static BuildSettings Settings(PACKAGE_TYPE package = PACKAGE_TYPE.AND) => new()
    {
        Platform = PLATFORM.PLAT_WIN,
        PackageType = package,
        Sdk = "desktop",
        RsaServicePublicKey = Development.ServicePublicKey,
        RsaClientPrivateKey = Development.ClientPrivateKey,
    };
}
