/*
 * Runs the built game as a child process with arguments it must refuse, then checks the exit code
 * and the reason on its error stream.
 */
namespace Fernclaw.EndToEnd.Tests;

/// <summary>What the game says, and which code it exits with, for command lines it cannot play.</summary>
public class CommandLineTests
{
    [Theory]
    [InlineData("--stage 999 --scene Desert", "--stage 999 is not in the catalogue: stages are 0 to 49")]
    [InlineData("--stage 50", "--stage 50 is not in the catalogue: stages are 0 to 49")]
    [InlineData("--stage -1", "--stage must not be negative")]
    [InlineData("--scene Moon", "no scene named 'Moon'")]
    [InlineData("--frames", "--frames needs a value")]
    public void A_command_line_that_cannot_be_played_is_refused_with_code_two_and_says_why(string line, string message)
    {
        var dir = Path.Combine(Path.GetTempPath(), "fernclaw-e2e-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // The tested arguments come last, so a bare --frames ends the command line with no
            // value after it; splitting on spaces means no value may contain one.
            var run = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", dir, .. line.Split(' ')], TimeSpan.FromMinutes(2));
            Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}:\n{run.Tail()}");
            Assert.Contains("fernclaw: " + message, run.Errors);
        }
        finally
        {
            // The test only makes up the folder's name, and deleting a folder that was never
            // created would throw.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
