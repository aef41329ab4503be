/*
 * Parses short command lines to check that debug is off unless --debug is given, and that
 * --debug=1 is refused.
 */
namespace TiltRoom.Desktop.Tests;

public sealed class DebugOptionTests
{
    [Fact]
    public void Only_the_debug_option_turns_the_debug_entry_on()
    {
        Assert.False(OptionParser.Parse(["--data-dir", "x"]).ToGameOptions().Debug);
        Assert.True(OptionParser.Parse(["--data-dir", "x", "--debug"]).ToGameOptions().Debug);
        Assert.Throws<OptionException>(() => OptionParser.Parse(["--debug=1"]));
    }
}
