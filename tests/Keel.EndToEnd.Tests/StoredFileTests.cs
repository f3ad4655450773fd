namespace Keel.EndToEnd.Tests;

/// <summary>The client as a process after its stored files were damaged: what it keeps, what it moves aside, what it fetches.</summary>
public class StoredFileTests
{
    [Theory]
    [InlineData("data_game.txt", """{ "bigVersion": "1", "miniVers""")]
    [InlineData("data_game.txt", "")]
    [InlineData("data_game.txt", "[\"not an object\"]")]
    [InlineData("preferences.json", """{ "shortBundleVersion_qevb": "1.0""")]
    [InlineData("preferences.json", "\u0000\u0000\u0000")]
    public void A_damaged_stored_file_is_moved_aside_and_the_client_starts(string file, string damaged)
    {
        using var services = new PatchServices();
        using (var first = services.StartClient()) Assert.Equal(0, first.WaitForExit());
        var path = Path.Combine(services.Persistent, file);
        File.WriteAllText(path, damaged);
        var lua = Path.Combine(services.Persistent, "lua", "patch", "p12.lua");
        services.Services.Cdn.ClearTransfers();

        using (var again = services.StartClient())
        {
            Assert.Equal(0, again.WaitForExit());
            Assert.Contains(UpdateFlowTests.MainRan, again.Log);
            var aside = Assert.Single(Directory.GetFiles(services.Persistent, file + ".broken-*"));
            Assert.Equal(damaged, File.ReadAllText(aside));
            Assert.Contains(again.Lines, l => l.Contains(path, StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));
        }
        Assert.True(File.Exists(lua), "the installed packages were deleted");
        Assert.Equal("12", services.LocalData()["miniVersioncn"]);
        // The version recorded beside the packages stands in for a lost preference: nothing is fetched again.
        // Damaged game data starts from the shipped copy, as a first run does, and fetches the packages again.
        if (file == "preferences.json") Assert.Empty(services.Requests());
        else Assert.NotEmpty(services.Requests());
    }
}
