/*
 * Checks the stage generator and rater from two sides. Some tests run the bench through
 * BenchProcess with a command line and look at the exit code, the printed text and the files left
 * in a folder. The others call StageGenerator, StageFileReader and StageVetting directly: a draft
 * becomes JSON, the reader turns the JSON into a layout, and the vetting returns a fault text, or
 * null for a room that may be played. Tests that write files work under a temporary root with a
 * fresh Guid in its name and delete it in a finally block.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using TiltRoom.Bench.Stages;

namespace TiltRoom.Desktop.Tests;

/// <summary>The bench's stage generator and rater: drafted rooms, the checks before play, the difficulty score.</summary>
public sealed class StageGeneratorTests
{
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    /// <summary>
    /// Asks the bench for six candidates without the rating, then reads back whatever the folder
    /// holds. Keys are bare file names, so runs into different folders can be compared. A nonzero
    /// exit code fails here, with the bench's output as the message.
    /// </summary>
    private static Dictionary<string, byte[]> Generate(int seed, string folder)
    {
        var (code, output) = BenchProcess.Run("generate", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--count", "6", "--out", folder, "--no-rate");
        Assert.True(code == 0, output);
        return Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
    }

    [Fact]
    public void The_same_seed_writes_the_same_files_byte_for_byte_and_another_seed_other_rooms()
    {
        var root = Path.Combine(Path.GetTempPath(), $"tiltroom-gen-{Guid.NewGuid():N}");
        try
        {
            var first = Generate(7, Path.Combine(root, "a"));
            var again = Generate(7, Path.Combine(root, "b"));
            var other = Generate(8, Path.Combine(root, "c"));
            Assert.Equal(6, first.Count);
            // A directory listing promises no order, so both key sets are sorted before they are
            // compared.
            Assert.Equal(first.Keys.Order(), again.Keys.Order());
            foreach (var (name, bytes) in first)
            {
                Assert.Equal(bytes, again[name]);
            }
            // Compares contents across all pairs and ignores names, so a room of seed 8 that
            // merely moved to another index of seed 7 would still be caught.
            Assert.DoesNotContain(other.Values, b => first.Values.Any(f => f.AsSpan().SequenceEqual(b)));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_link_left_at_a_candidate_name_is_replaced_and_its_target_left_alone()
    {
        var root = Path.Combine(Path.GetTempPath(), $"tiltroom-gen-{Guid.NewGuid():N}");
        try
        {
            var victim = Path.Combine(root, "victim.txt");
            var output = Path.Combine(root, "out");
            Directory.CreateDirectory(output);
            File.WriteAllText(victim, "keep me");
            // The link stands where seed 7 writes its candidate 0. A plain write would follow it
            // and overwrite the victim, which is what the unchanged text below rules out.
            File.CreateSymbolicLink(Path.Combine(output, "gen7-0.json"), victim);
            var written = Generate(7, output);
            Assert.Equal("keep me", File.ReadAllText(victim));
            // LinkTarget is null for an ordinary file, so this shows the link itself was replaced;
            // the opening brace checked next shows that JSON was written in its place.
            Assert.Null(new FileInfo(Path.Combine(output, "gen7-0.json")).LinkTarget);
            Assert.StartsWith("{", Encoding.UTF8.GetString(written["gen7-0.json"]), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Every_drafted_room_passes_the_reader_and_reads_back_as_it_was_drafted()
    {
        // Counts rooms the vetting refuses over 4 seeds of 30 rooms. Failing to parse ends the
        // test at once, while a refusal is tolerated up to the limit after the loops.
        var refused = 0;
        for (var seed = 1; seed <= 4; seed++)
        {
            for (var index = 0; index < 30; index++)
            {
                var draft = StageGenerator.Candidate(seed, index);
                var json = draft.ToJson();
                var layout = StageFileReader.Parse(json, $"gen{seed}-{index}", out var error);
                Assert.True(layout is not null, error + "\n" + json);
                refused += StageVetting.Fault(json, "draft") is null ? 0 : 1;

                // The layout keeps half extents, so they are doubled: a room drafted 10 wide reads
                // back with HalfWidth 5.
                Assert.Equal((draft.Width, draft.Length, draft.Interval, draft.Angle, draft.Speed), (2 * layout!.HalfWidth, 2 * layout.HalfLength, layout.AngleInterval, layout.RoomAngle, layout.RotSpeed));
                Assert.Equal((draft.Respawn, draft.Goal, draft.GoalCamera), (layout.Respawn, layout.Goal, layout.GoalCamera));
                Assert.Equal(draft.Pieces.Count, layout.Pieces.Length);
                for (var i = 0; i < draft.Pieces.Count; i++)
                {
                    var (d, p) = (draft.Pieces[i], layout.Pieces[i]);
                    // A draft may leave its size out; the reader is then expected to use the
                    // default for that kind.
                    var size = d.Size ?? StageVetting.DefaultSize(d.Kind);
                    // Drafts give the point a piece stands on, the reader its centre. A wall 1.7
                    // high drafted at y 0 is read at y 0.85, and taking off half its height gives
                    // 0 again. Pickups keep the drafted position, so nothing is subtracted.
                    var stand = p.IsPickup ? p.Position : p.Position - new Vector3(0, p.Size.Y / 2, 0);
                    Assert.Equal(d.Kind, p.Kind.ToString().ToLowerInvariant());
                    Assert.True(Vector3.Distance(d.Position, stand) < 1e-4f, $"{p.Name}: drafted at {d.Position}, read at {stand}");
                    Assert.True(p.IsPickup || Vector3.Distance(size, p.Size) < 1e-4f, $"{p.Name}: drafted {size}, read {p.Size}");
                    // A block reads back as an obstacle even when the draft does not flag it;
                    // other kinds carry the drafted flag.
                    Assert.Equal((d.Rotation, d.Obstacle || d.Kind == "block"), (p.Rotation.Y, p.Obstacle));
                    // Name and mass are optional in a draft, so they are compared when set and
                    // otherwise left to the reader.
                    Assert.True(d.Name is null || d.Name == p.Name, p.Name);
                    Assert.True(d.Mass is null || d.Mass == p.Mass, p.Name);
                }
            }
        }
        // The drafting keeps clear of what it has placed, so hardly a room is thrown away.
        Assert.True(refused <= 6, $"{refused} of 120 drafted rooms refused");
    }

    [Fact]
    public void A_room_whose_goal_or_a_coin_cannot_be_reached_is_refused_before_any_play()
    {
        var draft = StageGenerator.Candidate(3, 1);
        // The untouched room must pass first, or the refusals below could come from something
        // other than the pieces added.
        Assert.Null(StageVetting.Fault(draft.ToJson(), "draft"));
        // A barrier as wide as the room, 1.6 short of the goal along z. The drafted walls are
        // dropped from the copy, which leaves this as its one piece of kind wall.
        var across = new DraftPiece("wall", draft.Goal - new Vector3(0, 0, 1.6f)) { Size = new Vector3(draft.Width, 1.7f, 0.4f) };
        var shut = draft with { Pieces = [across, .. draft.Pieces.Where(p => p.Kind != "wall")] };
        Assert.Contains("the goal cannot be reached", StageVetting.Fault(shut.ToJson(), "shut"));

        // A coin in a closed box in the first corner.
        var corner = new Vector3(-draft.Width / 2 + 0.9f, 0, -draft.Length / 2 + 0.9f);
        // The centre lies 0.9 from both room edges, and those edges close two sides of the box.
        // Measured from the edge along z, the side slab runs from 0.1 to 1.7 and the back slab
        // fills 1.7 to 1.9, so they meet without a gap.
        var box = new[]
        {
            new DraftPiece("wall", corner + new Vector3(0, 0, 0.9f)) { Name = "BoxBack", Size = new Vector3(1.8f, 1.7f, 0.2f) },
            new DraftPiece("wall", corner + new Vector3(0.9f, 0, 0)) { Name = "BoxSide", Size = new Vector3(0.2f, 1.7f, 1.6f) },
            new DraftPiece("coin", corner) { Name = "Boxed" },
        };
        // Drafted pieces within 2.5 of the corner are left out so that they do not collide with
        // the box. Matching the coin's name in the fault shows the refusal is about the coin and
        // not the goal.
        var boxed = draft with { Pieces = [.. draft.Pieces.Where(p => Vector3.Distance(p.Position, corner) > 2.5f), .. box] };
        Assert.Contains("Boxed cannot be reached", StageVetting.Fault(boxed.ToJson(), "boxed"));

        // The rater refuses the walled-in goal without proving it: no bot's figures.
        var (code, output) = BenchProcess.Run("rate", Path.Combine(AppContext.BaseDirectory, "WalledGoal.json"), "--seeds", "1");
        // A refused room gives exit code 1, and the missing clear_rate shows that no result of
        // play was printed for it.
        Assert.Equal(1, code);
        Assert.Contains("refused:", output);
        Assert.Contains("the goal cannot be reached from the start", output);
        Assert.DoesNotContain("clear_rate", output);
    }

    [Fact]
    public void The_difficulty_score_puts_the_easy_room_below_the_hard_one()
    {
        var (_, output) = BenchProcess.Run("rate", Fixture("EasyRoom.json"), Fixture("HardRoom.json"), "--seeds", "3");
        double Score(string room) =>
            double.Parse(Regex.Match(output, $@"{room}\.json .*score=([0-9.]+)").Groups[1].Value, CultureInfo.InvariantCulture);
        // Asks for a clear gap and not just the right order: an easy score of 20 needs a hard
        // score above 30. Score reads the number from the line naming the room, and its parse
        // throws if that line is missing.
        Assert.True(Score("EasyRoom") * 1.5 < Score("HardRoom"), output);
    }
}
