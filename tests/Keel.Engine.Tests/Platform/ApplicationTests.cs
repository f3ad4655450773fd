/*
 * Covers the application services of the engine: opening addresses in an outside program, folder
 * roots, quitting and quality levels. Several tests change a value through the engine instance and
 * read it through the static class, or the other way round, which shows that both reach the same
 * state. xUnit makes a new engine and temporary folder for each test and disposes of the folder
 * afterwards.
 */
namespace Keel.Engine.Tests.Platform;

public class ApplicationTests : IDisposable
{
    private readonly Engine _engine = new();
    private readonly TempFolder _folder = new();

    public ApplicationTests() => Log.EchoToConsole = false;

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("https://example.com/notice?id=3", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("mailto:support@example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("mailto:", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("example.com", false)]
    [InlineData("http://", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_and_mail_addresses_may_be_opened(string? url, bool openable)
    {
        Assert.Equal(openable, EngineApplication.IsOpenable(url, out _));
    }

    [Fact]
    public void The_opener_gets_the_address_as_one_argument_without_a_shell()
    {
        if (OperatingSystem.IsWindows()) return;
        var output = _folder.File("argument.txt");
        var marker = _folder.File("injected");
        var opener = _folder.File("opener.sh");
        // Records the number of arguments and the first one. Writing to a .part file and renaming
        // it means the waiting loop never sees a half-written result.
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s|%s' \"$#\" \"$1\" > '{output}.part' && mv '{output}.part' '{output}'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        _engine.App.UrlOpener = opener;

        // The doubled braces leave a literal ${IFS} in the address, which a shell would expand to
        // white space. If a shell ran this text, the part after the semicolon would create the
        // marker file.
        var url = $"https://example.com/a?b=1&c=2;touch${{IFS}}{marker}";
        Assert.True(_engine.App.OpenURL(url));

        // The opener runs as a separate process, so its output is awaited for up to 500 × 20 ms,
        // about ten seconds.
        for (var i = 0; i < 500 && !File.Exists(output); i++) Thread.Sleep(20);
        // A count of 1 shows that the address was not split. The expected text is the normalised
        // form, in which the braces are percent-encoded.
        Assert.Equal($"1|{new Uri(url).AbsoluteUri}", File.ReadAllText(output));
        Assert.False(File.Exists(marker));
    }

    [Fact]
    public void A_refused_address_or_a_missing_opener_answers_false()
    {
        using var log = new LogCapture();
        _engine.App.UrlOpener = _folder.File("no-such-opener");
        // Refused for its scheme, whereas the next address is allowed and fails only because the
        // opener does not exist. Each logs one error.
        Assert.False(_engine.App.OpenURL("file:///etc/passwd"));
        Assert.False(_engine.App.OpenURL("https://example.com/"));
        Assert.Equal(2, log.Count(LogKind.Error));
        Assert.Contains(log.Problems, e => e.Contains("refused"));
        Assert.Contains(log.Problems, e => e.Contains("could not start"));
    }

    [Fact]
    public void Folder_roots_default_under_the_working_directory_and_follow_the_settings()
    {
        var app = _engine.App;
        Assert.StartsWith(Environment.CurrentDirectory, app.DataPath);
        Assert.StartsWith(Environment.CurrentDirectory, app.PersistentPath);
        Assert.Equal(Path.Combine(app.DataPath, "streaming"), app.StreamingPath);

        // The streaming folder follows the data folder until it is given a value of its own below.
        app.DataPath = _folder.File("app");
        app.PersistentPath = _folder.File("save");
        Assert.Equal(_folder.File("app/streaming"), app.StreamingPath);
        Assert.Equal(_folder.File("app/Resources"), app.ResourcesPath);
        app.StreamingPath = _folder.File("shipped");
        Assert.Equal(_folder.File("shipped"), Application.StreamingPath);
        Assert.Equal(_folder.File("save"), Application.PersistentPath);
    }

    [Fact]
    public void Quit_is_requested_once_and_tells_its_listeners_once()
    {
        var told = 0;
        _engine.App.Quitting += () => told++;
        // The second request changes nothing, so listeners are told once.
        Application.Quit();
        Application.Quit();
        Assert.True(_engine.App.IsQuitRequested);
        Assert.Equal(1, told);
    }

    [Fact]
    public void Quality_levels_clamp_and_report_changes()
    {
        var quality = _engine.Quality;
        var changes = new List<(int, bool)>();
        quality.LevelChanged += (level, expensive) => changes.Add((level, expensive));

        quality.SetLevel(1, applyExpensiveChanges: false);
        Quality.SetLevel(99);
        Quality.SetLevel(-1);
        // Level 99 is clamped to the last name and -1 to 0, and the listener gets the clamped
        // value. The static calls leave out the flag, which then counts as true.
        Assert.Equal([(1, false), (quality.Names.Count - 1, true), (0, true)], changes);

        quality.SetNames(["Low", "High"]);
        quality.SetLevel(1);
        // Level 1 no longer exists once a single name is left, so the level has to drop to 0.
        quality.SetNames(["Only"]);
        Assert.Equal(0, Quality.Level);
        Assert.Equal("Only", quality.LevelName);
        Quality.VSyncCount = 0;
        Assert.Equal(0, quality.VSyncCount);
    }
}
