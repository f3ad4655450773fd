/*
 * Checks how the build settings are read from JSON, spread into the GlobalPath fields, and refused
 * when they are damaged. Tests that need a file write it into the test's own root folder, where
 * loading also makes or reads dev.settings.json beside it. That second file holds the development
 * key pairs, which later loads must reuse. Two concerns run through the tests: error messages and
 * log lines name keys and paths but not secret values, and the generated public and private keys
 * belong together.
 */
using System.Security.Cryptography;
using System.Text;
using Keel.Host.Session;
using Keel.Host.Startup;

namespace Keel.Host.Tests.Startup;

public sealed class BuildSettingsTests : HostStateTest
{
    private string SettingsPath => Path.Combine(Root, "keel.settings.json");

    [Fact]
    public void Absent_keys_keep_the_defaults()
    {
        // An empty object is valid, so each value checked below comes from a default and not from
        // the text.
        var settings = BuildSettings.Parse("{}");
        GlobalPath.Configure(settings, new FolderRoots("d", "s", "p"));
        Assert.Equal((int)PLATFORM.PLAT_AND, GlobalPath.platform_macro);
        Assert.Equal((int)PACKAGE_TYPE.AND, GlobalPath.package_type);
        Assert.Equal(60, GlobalPath.frameLimit);
        Assert.Equal(1, GlobalPath.bigVer);
        Assert.True(GlobalPath.update_flag && GlobalPath.huoqu_flag && GlobalPath.isRelease);
        Assert.False(GlobalPath.is_lua_encry);
        Assert.Equal("null", GlobalPath.m_gname);
        Assert.Equal(22, GlobalPath.lua_encry_key.Length);
        Assert.Empty(settings.FindMalformedKeys());
        Assert.Equal("android", settings.SdkVariant);
    }

    [Fact]
    public void The_desktop_build_settings_choose_the_desktop_platform_and_sdk()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "keel.settings.json");
        // The shipped file is copied into the test's root before loading, because loading can
        // write a development settings file beside the one it reads.
        File.Copy(shipped, SettingsPath);
        var settings = GlobalPath.LoadSettings(SettingsPath, new FolderRoots(Root, Root, Persistent));
        Assert.Equal((int)PLATFORM.PLAT_WIN, GlobalPath.platform_macro);
        Assert.Equal("desktop", settings.SdkVariant);
        Assert.Equal("windows", GlobalPath.GetPlantformName);
    }

    [Fact]
    public void Platform_and_package_may_be_names_or_numbers()
    {
        // The platform is given by number and the package by name. No sdk key is present, so the
        // variant "ios" is derived from the platform that 9 stands for.
        var settings = BuildSettings.Parse("""{ "platform": 9, "packageType": "IOS_P", "frameLimit": 30, "updateFlag": false }""");
        Assert.Equal(PLATFORM.PLAT_IOS, settings.Platform);
        Assert.Equal(PACKAGE_TYPE.IOS_P, settings.PackageType);
        Assert.Equal("ios", settings.SdkVariant);
        Assert.False(settings.UpdateFlag);
    }

    [Fact]
    public void Secrets_reach_the_fields_but_never_the_log()
    {
        const string scriptKey = "ScriptKeyOfThisBuild22";
        // The value has 32 characters, of which only the last, X, is not a hexadecimal digit.
        // FindMalformedKeys must report it, yet it still reaches its field unchanged.
        const string payKey = "0123456789abcdef0123456789abcdeX";
        File.WriteAllText(SettingsPath, $$"""
            { "luaCipherKey": "{{scriptKey}}", "payKey": "{{payKey}}", "isLuaEncrypted": true,
              "rsaServicePublicKey": "SERVICEPUBLICKEYTEXT", "rsaClientPrivateKey": "CLIENTPRIVATEKEYTEXT" }
            """);
        var settings = GlobalPath.LoadSettings(SettingsPath, new FolderRoots(Root, Root, Persistent));

        Assert.Equal(scriptKey, GlobalPath.lua_encry_key);
        Assert.Equal(payKey, GlobalPath.lua_pay_key);
        Assert.True(GlobalPath.is_lua_encry);
        Assert.Equal("SERVICEPUBLICKEYTEXT", settings.RsaServicePublicKey);
        // The malformed check returns the names of keys, not their values, so its result can be
        // put in the log.
        Assert.Equal(["payKey"], settings.FindMalformedKeys());
        // The log must name the malformed key. This also shows that a line about it was written,
        // so the search for leaked values below has something to look through.
        Assert.Contains(LogLines, l => l.Text.Contains("payKey", StringComparison.Ordinal));
        foreach (var secret in new[] { scriptKey, payKey, "SERVICEPUBLICKEYTEXT", "CLIENTPRIVATEKEYTEXT" })
            Assert.DoesNotContain(LogLines, l => l.Text.Contains(secret, StringComparison.Ordinal));
        Assert.DoesNotContain(scriptKey, settings.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{ "payKey": "secretvalue" """, "is not valid JSON: it breaks off or holds a stray character at line 1, byte 27.")]
    [InlineData("{\n  \"payKey\": \"secretvalue\",\n  #", "is not valid JSON: it breaks off or holds a stray character at line 3, byte 3.")]
    [InlineData("  \n", "is empty.")]
    [InlineData("""["secretvalue"]""", "must hold one JSON object, not an array.")]
    [InlineData("""{ "payKey": "secretvalue", "frameLimit": "sixty" }""", ": the key \"frameLimit\" must be a whole number.")]
    [InlineData("""{ "payKey": "secretvalue", "updateFlag": 1 }""", ": the key \"updateFlag\" must be true or false.")]
    [InlineData("""{ "platform": "PLAT_PS5" }""", ": the key \"platform\" must be one of PLAT_IOS, PLAT_AND, PLAT_WIN (or their numbers 9, 13, 19).")]
    [InlineData("""{ "packageType": 77 }""", ": the key \"packageType\" must be one of ")]
    [InlineData("""{ "sdk": false }""", ": the key \"sdk\" must be a text in quotes.")]
    public void A_bad_settings_file_is_refused_naming_the_file_the_key_and_the_fault_but_no_value(string text, string fault)
    {
        File.WriteAllText(SettingsPath, text);
        var error = Assert.Throws<SettingsFileException>(() => BuildSettings.Load(SettingsPath));
        Assert.StartsWith("The build settings file " + SettingsPath, error.Message, StringComparison.Ordinal);
        // Only a part is compared, since the message starts with the file's path and the row for
        // packageType leaves out the long list of allowed names.
        Assert.Contains(fault, error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("secretvalue", error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("PLAT_PS5", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The four kinds of damage are a text that breaks off, an empty file, a value of the wrong
    /// type, and valid JSON in which the other keys are missing. All of them must lead to the same
    /// recovery.
    /// </summary>
    [Theory]
    [InlineData("""{ "servicePublicKey": "AAAA", "servicePriv""")]
    [InlineData("")]
    [InlineData("""{ "servicePublicKey": 5 }""")]
    [InlineData("""{ "servicePublicKey": "AAAA" }""")]
    public void A_damaged_development_settings_file_is_moved_aside_and_made_again_with_a_warning(string text)
    {
        var developmentPath = Path.Combine(Root, "dev.settings.json");
        File.WriteAllText(SettingsPath, "{}");
        File.WriteAllText(developmentPath, text);
        // Loading the build settings is what meets the damaged file: it moves it aside and makes
        // new keys. The next call must then read that new file, or the two public keys would
        // differ.
        var settings = BuildSettings.Load(SettingsPath);
        var made = DevelopmentSettings.LoadOrCreate(developmentPath);
        Assert.Equal(made.ServicePublicKey, settings.RsaServicePublicKey);
        AssertPair(made.ServicePublicKey, made.ServicePrivateKey);
        // Exactly one file was moved aside, so the second read accepted the new file. Its text is
        // unchanged, which means the damaged content can still be recovered by hand.
        var aside = Assert.Single(Directory.GetFiles(Root, "dev.settings.json.broken-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        // The single warning has to name both the development file and the place its old content
        // went to, and to say that the keys are no longer the same.
        var warning = Assert.Single(LogLines, l => l.Kind == Keel.Engine.LogKind.Warning).Text;
        Assert.Contains(developmentPath, warning, StringComparison.Ordinal);
        Assert.Contains(aside, warning, StringComparison.Ordinal);
        Assert.Contains("The development keys changed", warning, StringComparison.Ordinal);
    }

    [Fact]
    public void The_first_run_makes_matching_development_key_pairs_and_later_runs_keep_them()
    {
        // The empty object leaves the embedded services at their default, and with that default
        // the load makes the development file.
        File.WriteAllText(SettingsPath, "{}");
        var first = BuildSettings.Load(SettingsPath);
        var developmentPath = Path.Combine(Root, "dev.settings.json");
        Assert.True(File.Exists(developmentPath));
        var development = DevelopmentSettings.LoadOrCreate(developmentPath);
        // The client's settings take one half of each pair: the public key of the service and the
        // private key of the client. The other halves stay in the development file.
        Assert.Equal(development.ServicePublicKey, first.RsaServicePublicKey);
        Assert.Equal(development.ClientPrivateKey, first.RsaClientPrivateKey);
        // A second load must give the same key, because new keys on each run would no longer match
        // whatever uses the earlier ones.
        Assert.Equal(first.RsaServicePublicKey, BuildSettings.Load(SettingsPath).RsaServicePublicKey);
        // Unix file modes exist only outside Windows. There the file with the private keys may be
        // read and written by its owner alone.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(developmentPath));

        AssertPair(development.ServicePublicKey, development.ServicePrivateKey);
        AssertPair(development.ClientPublicKey, development.ClientPrivateKey);
        Assert.NotEqual(development.ServicePublicKey, development.ClientPublicKey);
    }

    [Fact]
    public void Without_embedded_services_no_development_keys_are_made()
    {
        // Switching the embedded services off is the one difference from the first-run case: the
        // key stays empty and no file is written.
        File.WriteAllText(SettingsPath, """{ "embeddedServices": false }""");
        var settings = BuildSettings.Load(SettingsPath);
        Assert.Equal("", settings.RsaServicePublicKey);
        Assert.False(File.Exists(Path.Combine(Root, "dev.settings.json")));
    }

    /// <summary>
    /// Proves that two Base64 texts form one RSA pair by encrypting "ping" with the public key and
    /// decrypting it with the private one. The public key must be in SubjectPublicKeyInfo form and
    /// the private key in PKCS#8 form, or the import throws. With halves of different pairs, the
    /// decryption throws or gives other bytes.
    /// </summary>
    private static void AssertPair(string publicKey, string privateKey)
    {
        using var encipher = RSA.Create();
        encipher.ImportSubjectPublicKeyInfo(Convert.FromBase64String(publicKey), out _);
        using var decipher = RSA.Create();
        decipher.ImportPkcs8PrivateKey(Convert.FromBase64String(privateKey), out _);
        Assert.Equal(DevelopmentSettings.KeySizeBits, encipher.KeySize);
        var block = encipher.Encrypt(Encoding.UTF8.GetBytes("ping"), RSAEncryptionPadding.Pkcs1);
        Assert.Equal("ping", Encoding.UTF8.GetString(decipher.Decrypt(block, RSAEncryptionPadding.Pkcs1)));
    }
}
