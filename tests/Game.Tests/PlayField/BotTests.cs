/*
 * Runs whole stages with the bot and checks how they end: exit code, time, frame count and state
 * hash. BotRunner.Play returns the full result, while Run returns the exit code alone and is used
 * here for bad input and for giving up. A run can be recorded to a file and played back, and must
 * then reach the same state. The last test does without the bot and leaves the player standing, to
 * see that the moving blocks squash it.
 */
using System.Numerics;
using Selvane;

namespace TiltRoom.Game.Tests.PlayField;

public sealed class BotTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_bot_clears_each_stage_through_the_pointer(int stage)
    {
        var output = new StringWriter();
        var result = BotRunner.Play(new BotOptions { Stage = stage, Output = output });
        // The captured report is the assert's message, so a failed run shows what the bot wrote.
        Assert.True(result.ExitCode == BotRunner.ExitClear, output.ToString());
        Assert.StartsWith($"bot: stage {stage} Clear ", output.ToString(), StringComparison.Ordinal);
        // The bot takes the shortest way and never hesitates; a person needs a few seconds more (15 to 60 s).
        Assert.InRange(result.Seconds, 8, 55);
    }

    [Fact]
    public void At_uneven_frame_times_the_bot_clears_a_stage_file_and_gives_up_on_a_walled_in_goal()
    {
        var walled = Path.Combine(AppContext.BaseDirectory, "PlayField", "Fixtures", "WalledGoal.json");
        var stuck = BotRunner.Play(new BotOptions { Stage = 1, JitterSeed = 3, StageFile = walled, MaxSeconds = 40, Output = TextWriter.Null });
        Assert.Equal(BotRunner.ExitGaveUp, stuck.ExitCode);
        // The run ends on the first frame past the limit, and a frame lasts at most 33 ms, so 40.1
        // leaves enough room.
        Assert.InRange(stuck.Seconds, 40, 40.1);

        var open = Path.Combine(StageTemplates.Folder, "Stage2.json");
        // The stage file supplies the room, while Stage remains the number reported: the result
        // says 4 although Stage2.json was played.
        var cleared = BotRunner.Play(new BotOptions { Stage = 4, JitterSeed = 3, StageFile = open, Output = TextWriter.Null });
        Assert.Equal((BotRunner.ExitClear, 4), (cleared.ExitCode, cleared.Stage));
        // Means an average frame of 17.5 to 25 ms, around the 20.5 ms in the middle of the jitter
        // range; even frames at 60 a second would fall outside.
        Assert.InRange(cleared.Frames / cleared.Seconds, 40, 57); // frames of 8 to 33 ms, not 1/60 s
    }

    [Fact]
    public void A_recorded_run_replays_to_the_same_state_and_a_broken_file_is_refused()
    {
        var dir = Directory.CreateTempSubdirectory("tiltroom-replay");
        try
        {
            var path = Path.Combine(dir.FullName, "run.txt");
            var recorded = BotRunner.Play(new BotOptions { Stage = 3, Seed = 7, RecordPath = path, Output = TextWriter.Null });
            Assert.Equal(BotRunner.ExitClear, recorded.ExitCode);

            var output = new StringWriter();
            var replayed = BotRunner.Play(new BotOptions { ReplayPath = path, Output = output });
            Assert.Equal(recorded.StateHash, replayed.StateHash);
            Assert.Equal(recorded.Frames, replayed.Frames);
            Assert.Equal(BotRunner.ExitClear, replayed.ExitCode);
            Assert.Contains($"replay: state hash {recorded.StateHash:x16}", output.ToString(), StringComparison.Ordinal);

            // A changed input gives another end.
            var lines = File.ReadAllLines(path).ToList();
            // FindIndex gives -1 if the record has no such line, and RemoveAt then throws, so the
            // test cannot pass on an unchanged file.
            var move = lines.FindIndex(l => l.StartsWith("M ", StringComparison.Ordinal));
            lines.RemoveAt(move);
            File.WriteAllLines(path, lines);
            Assert.NotEqual(recorded.StateHash, BotRunner.Play(new BotOptions { ReplayPath = path, Output = TextWriter.Null }).StateHash);

            // Only the fifth line is broken, with an x among its numbers, and the message has to
            // name that line.
            File.WriteAllText(path, "tiltroom-replay 1\nseed 7\nstage 3\nframes 10\nP 5 x 3\n");
            output = new StringWriter();
            // Run turns a broken or missing file into an exit code instead of letting an exception
            // out.
            Assert.Equal(BotRunner.ExitBadInput, BotRunner.Run(new BotOptions { ReplayPath = path, Output = output }));
            Assert.Contains("bad event on line 5", output.ToString(), StringComparison.Ordinal);
            Assert.Equal(BotRunner.ExitBadInput, BotRunner.Run(new BotOptions { ReplayPath = Path.Combine(dir.FullName, "missing.txt"), Output = TextWriter.Null }));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_bot_that_cannot_reach_the_goal_gives_up()
    {
        var output = new StringWriter();
        // Three seconds are too few: the test of all stages above expects a clear to take at least
        // eight.
        Assert.Equal(BotRunner.ExitGaveUp, BotRunner.Run(new BotOptions { Stage = 1, MaxSeconds = 3f, Output = output }));
        Assert.StartsWith("bot: stage 1 GaveUp 3.00", output.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void On_every_stage_with_obstacles_a_player_who_stands_by_a_wall_gets_squashed(int stage)
    {
        // Where the blocks end up is chaotic; some spot along the side walls must see a squash within 30 s.
        var spots = new List<string>();
        // Four depths on two sides make up to eight new games; the first squash ends the test.
        foreach (var z in new[] { -6f, -3f, 0f, 3f })
        {
            foreach (var x in new[] { -3.9f, 3.9f })
            {
                var g = PlayFieldFixture.StartOnStage(stage);
                // The spot is given in the stage's own space and converted, so it stays beside the
                // wall wherever the stage lies.
                g.Player().Transform.Position = g.Stage().Transform.TransformPoint(new Vector3(x, 0.05f, z));
                var p = g.PlayerScript();
                // Stops after 1800 frames, or earlier if the level ends. CrushCount decides
                // afterwards, since leaving PLAY without a squash ends the wait too.
                g.Host.RunUntil(() => p.CrushCount > 0 || GlobalDataScript.GameMode != GlobalDataScript.E_GAME_MODE.PLAY, 30 * 60);
                if (p.CrushCount > 0)
                {
                    return;
                }
                spots.Add($"({x}, {z})");
            }
        }
        Assert.Fail($"stage {stage}: no squash at {string.Join(", ", spots)}");
    }
}
