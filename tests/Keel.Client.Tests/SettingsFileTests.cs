/*
 * Runs the real client process on a private copy of the test output folder, so that a settings
 * file can lie beside the program without changing the build output. The constructor makes the
 * copy, the test rewrites the settings file and starts the client once per case, and Dispose
 * deletes the folder.
 */
namespace Keel.Client.Tests;

/// <summary>The client started with a bad build settings file beside it: it exits at once with one message that says what to mend.</summary>
public sealed class SettingsFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("keel-settings-").FullName;

    public SettingsFileTests()
    {
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(_folder, Path.GetRelativePath(AppContext.BaseDirectory, file));
            // File.Copy does not create missing folders, so each file's folder is made first; for
            // one that exists this does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_bad_build_settings_file_ends_the_client_with_one_message_naming_the_file_and_the_key()
    {
        var settings = Path.Combine(_folder, "keel.settings.json");
        foreach (var (text, fault) in new[]
        {
            ("""{ "platform": "PLAT_WIN", "sdk": """, "is not valid JSON"),
            ("", "is empty"),
            ("""{ "frameLimit": true }""", "the key \"frameLimit\" must be a whole number"),
            ("""{ "platform": "PLAT_NONE" }""", "the key \"platform\" must be one of"),
        })
        {
            File.WriteAllText(settings, text);
            var result = ClientProcess.Run(["--headless", "--frames", "1", "--persistent", Path.Combine(_folder, "persistent")], folder: _folder);
            Assert.Equal(4, result.ExitCode);
            // Dropping empty entries ignores the final line break, so a second message or a stack
            // trace on the error stream fails here.
            var line = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("The build settings file " + settings, line, StringComparison.Ordinal);
            Assert.Contains(fault, line, StringComparison.Ordinal);
        }
    }
}
