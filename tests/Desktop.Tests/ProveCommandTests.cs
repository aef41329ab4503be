/*
 * Runs the bench program's prove command on three stage files and checks its exit code and printed
 * summary: a stage with a walled-in goal, a file that is not valid JSON, and the first real stage.
 * The first two must end with 1 and nothing proven, the last with 0.
 */
namespace TiltRoom.Desktop.Tests;

/// <summary>The stage prover of the bench program, run as CI runs it.</summary>
public sealed class ProveCommandTests
{
    /// <summary>
    /// Two seeds keep the run short and fix the counts expected below.
    /// </summary>
    private static (int Code, string Out) Prove(string stageFile) => BenchProcess.Run("prove", "--seeds", "2", "--stage-file", stageFile);

    [Fact]
    public void The_prover_passes_a_clearable_stage_and_fails_one_whose_goal_is_walled_in()
    {
        var (walled, walledOut) = Prove(Path.Combine(AppContext.BaseDirectory, "WalledGoal.json"));
        Assert.True(walled == 1, walledOut);
        Assert.Contains("stage=1 bot=solver clear_rate=0% median_s=0.0 p90_s=0.0 squashes=0.00", walledOut);
        Assert.Contains("stage=1 bot=person clear_rate=0% median_s=0.0 p90_s=0.0 squashes=0.00", walledOut);
        Assert.Contains("stage=1 bot=careless squashed=0/2", walledOut);
        Assert.Contains("proven=0 stages=1", walledOut);
        // Two seeds for each of the solver and person bots make the 4 runs; the careless bot is
        // reported apart, as squashed out of 2.
        Assert.Contains("4 of 4 runs not cleared", walledOut);

        // The random name keeps test runs side by side from sharing the broken file.
        var bad = Path.Combine(Path.GetTempPath(), $"tiltroom-prove-{Guid.NewGuid():N}.json");
        File.WriteAllText(bad, "{ \"goal\": ");
        try
        {
            var (code, badOut) = Prove(bad);
            Assert.True(code == 1, badOut);
            Assert.Contains("not valid JSON", badOut);
            Assert.Contains("proven=0", badOut);
        }
        finally
        {
            File.Delete(bad);
        }

        var (open, openOut) = Prove(Path.Combine(AppContext.BaseDirectory, "content", "Prefab", "Level", "Stage1.json"));
        Assert.True(open == 0, openOut);
        Assert.Contains("stage=1 bot=solver clear_rate=100%", openOut);
        Assert.Contains("stage=1 bot=person clear_rate=100%", openOut);
        Assert.Contains("proven=1 stages=1", openOut);
    }
}
