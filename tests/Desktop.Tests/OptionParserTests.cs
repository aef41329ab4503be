/*
 * Pins down how a command line becomes options: accepted forms, the exact wording of errors, the
 * layout of the help text, and the order in which the data folder is chosen. The tests call
 * OptionParser and DesktopOptions directly with argument arrays and a lookup function, so no
 * process is started and the real environment is not read.
 */
namespace TiltRoom.Desktop.Tests;

public sealed class OptionParserTests
{
    [Fact]
    public void Good_command_lines_set_their_options()
    {
        // Mixes the two ways to give a value, as the next argument and after an equals sign, the
        // latter with a negative number.
        var o = OptionParser.Parse(["--data-dir", "/tmp/d", "--frames", "120", "--seed=-7",
            "--screenshot", "out/a.png", "--lang", "ja", "--mute"]);
        Assert.Equal("/tmp/d", o.DataDirectory);
        Assert.Equal(120, o.Frames);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("out/a.png", o.Screenshot);
        Assert.Equal("ja", o.Language);
        Assert.True(o.Mute);
        Assert.False(o.Help);

        // Numbers that were not given stay null, which keeps them apart from a given 0, as in
        // --frames=0 below.
        var none = OptionParser.Parse([]);
        Assert.Null(none.Frames);
        Assert.Null(none.Seed);
        Assert.True(OptionParser.Parse(["--headless"]).Headless);
        Assert.False(none.Headless);
        Assert.Null(none.Language);
        Assert.True(OptionParser.Parse(["--help"]).Help);
        Assert.Equal(0, OptionParser.Parse(["--frames=0"]).Frames);
    }

    [Theory]
    [InlineData(BotKind.Solver, "--bot")]
    [InlineData(BotKind.Solver, "--bot", "--stage", "3")]
    [InlineData(BotKind.Solver, "--bot", "solver")]
    [InlineData(BotKind.Person, "--bot", "person", "--stage", "3")]
    [InlineData(BotKind.Person, "--stage", "3", "--bot=person")]
    public void The_bot_option_takes_an_optional_kind(BotKind kind, params string[] args)
    {
        // The kind may be left out: in "--bot --stage 3" the next argument is itself an option, so
        // it is not taken as the kind and Solver remains. The order of --bot and --stage does not
        // matter.
        var o = OptionParser.Parse(args);
        Assert.True(o.Bot);
        Assert.Equal(kind, o.BotKind);
    }

    /// <summary>
    /// The edges covered include 99999999999, which is beyond an int's 2147483647 and gets the same
    /// message as a word, and "--data-dir=", whose empty value counts as missing. The clash of
    /// --screenshot with --headless is given in both orders, so it cannot depend on which is read
    /// first.
    /// </summary>
    [Theory]
    [InlineData("unknown option \"--bogus\"", "--bogus")]
    [InlineData("unknown option \"frames\"", "frames")]
    [InlineData("--frames needs a value (N)", "--frames")]
    [InlineData("--frames needs a whole number of 0 or more, not \"-1\"", "--frames", "-1")]
    [InlineData("--frames needs a whole number of 0 or more, not \"ten\"", "--frames", "ten")]
    [InlineData("--frames needs a whole number of 0 or more, not \"99999999999\"", "--frames", "99999999999")]
    [InlineData("--seed needs a whole number, not \"1.5\"", "--seed", "1.5")]
    [InlineData("--lang takes ja or en, not \"fr\"", "--lang", "fr")]
    [InlineData("--data-dir needs a value (DIR)", "--data-dir=")]
    [InlineData("--screenshot needs a file name ending in .png, not \"shot.jpg\"", "--screenshot", "shot.jpg")]
    [InlineData("--mute takes no value", "--mute=yes")]
    [InlineData("--bench takes tilt or levels, not \"window\"", "--bench", "window")]
    [InlineData("--write-icon needs a file name ending in .png, not \"icon.ico\"", "--write-icon", "icon.ico")]
    [InlineData("--screenshot needs the window; it cannot go with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("--screenshot needs the window; it cannot go with --headless", "--screenshot", "a.png", "--headless")]
    [InlineData("--stage needs a whole number, not \"two\"", "--bot", "--stage", "two")]
    [InlineData("--stage is the stage the bot plays; it goes with --bot", "--stage", "2")]
    [InlineData("--bot takes solver or person, not \"robot\"", "--bot", "robot")]
    [InlineData("--bot needs a value (solver|person)", "--bot=")]
    public void Bad_command_lines_say_what_is_wrong(string message, params string[] args)
    {
        var e = Assert.Throws<OptionException>(() => OptionParser.Parse(args));
        // The whole message is compared, so a change of wording in the parser has to be made here
        // too.
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Help_names_the_program_as_started_and_lists_the_player_options_before_the_testing_ones()
    {
        var usage = OptionParser.Usage("tiltroom");
        Assert.StartsWith("Usage: tiltroom [options]\n\nOptions:\n", usage, StringComparison.Ordinal);
        var testing = usage.IndexOf("\nTesting and development:\n", StringComparison.Ordinal);
        // The position splits the text in two; a missing heading would give -1 and make the
        // comparisons below meaningless.
        Assert.True(testing > 0, usage);
        foreach (var entry in OptionParser.Table)
        {
            var at = usage.IndexOf($" {entry.Name}", StringComparison.Ordinal);
            // The comparison binds tighter than the equality, so this reads: found, and being
            // before the testing heading agrees with ForPlayers.
            Assert.True(at > 0 && at < testing == entry.ForPlayers, $"{entry.Name} is under the wrong heading");
        }
        Assert.Contains("-h, --help", usage);
        Assert.Contains("-V, --version", usage);
        Assert.True(OptionParser.Parse(["-h"]).Help);
        Assert.True(OptionParser.Parse(["-V"]).Version && OptionParser.Parse(["-v"]).Version);
        // A .dll cannot be started by its name alone, so its usage line gets "dotnet" in front;
        // another path is cut to its file name.
        Assert.Equal(("tiltroom", "dotnet TiltRoom.Desktop.dll"), (OptionParser.ProgramName("/home/p/.local/bin/tiltroom"), OptionParser.ProgramName("/x/TiltRoom.Desktop.dll")));
    }

    [Fact]
    public void Data_folder_comes_from_the_option_then_the_environment_then_the_user_folder()
    {
        // All three variables are set at once, so the results show precedence and not mere
        // presence.
        var env = new Dictionary<string, string?> { ["TILTROOM_DATA_DIR"] = "/srv/env", ["XDG_DATA_HOME"] = "/home/u/.data", ["HOME"] = "/home/u" };
        Assert.Equal("/tmp/opt", new DesktopOptions { DataDirectory = "/tmp/opt" }.ResolveDataDirectory(k => env.GetValueOrDefault(k)));
        Assert.Equal("/srv/env", new DesktopOptions().ResolveDataDirectory(k => env.GetValueOrDefault(k)));
        env.Remove("TILTROOM_DATA_DIR");
        // With the program's own variable gone, XDG_DATA_HOME wins over HOME and gets a TiltRoom
        // folder added, while the two earlier sources are used as they stand.
        Assert.Equal("/home/u/.data/TiltRoom", new DesktopOptions().ResolveDataDirectory(k => env.GetValueOrDefault(k)));
    }
}
