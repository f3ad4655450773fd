using System.Text.RegularExpressions;

namespace Keel.Client.Tests;

/// <summary>A few bots for a few seconds, as the README runs them: each logs in and plays, and no message is lost or out of order.</summary>
public sealed partial class BotRunTests
{
    [Fact]
    public void Three_bots_play_in_one_process_and_report_no_lost_or_reordered_messages()
    {
        var folder = Directory.CreateTempSubdirectory("keel-bots-").FullName;
        try
        {
            // 15 s of each bot's time at 30 frames a second: past its first count checks, every 5 s.
            var run = ClientProcess.Run(["--headless", "--bots", "3", "--frames", "450", "--persistent", folder]);
            Assert.True(run.ExitCode == 0, run.Output + run.Error);
            var last = StatusLine().Match(run.Output);
            Assert.True(last.Success, run.Output);
            Assert.Equal("0", last.Groups["faults"].Value);
            Assert.True(int.Parse(last.Groups["checks"].Value) >= 3, last.Value);
            Assert.DoesNotContain("login", last.Groups["phases"].Value);
            foreach (var bot in new[] { "bot001", "bot002", "bot003" })
                Assert.True(File.Exists(Path.Combine(folder, "bots", bot, "data_game.txt")), bot + " has no folder of its own");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [GeneratedRegex(@"Bots stopped: \S+ 3 bots:(?<phases>[^|]*)\|.*out of sequence (?<faults>\d+) in (?<checks>\d+) count checks")]
    private static partial Regex StatusLine();
}
