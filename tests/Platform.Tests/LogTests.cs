/*
 * Checks that text from outside cannot break the log's one-line form: Log.Escape turns control
 * characters and line separators into visible escapes, and a reminder's title gets the same
 * treatment when it is logged.
 */
namespace TiltRoom.Platform.Tests;

public sealed class LogTests
{
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("two\nlines", "two\\nlines")]
    [InlineData("a\r\n[error] forged", "a\\r\\n[error] forged")]
    [InlineData("\u001b[31mred", "\\u001b[31mred")]
    [InlineData("next\u2028line\u0085", "next\\u2028line\\u0085")]
    [InlineData("日本語 ok", "日本語 ok")]
    public void Control_characters_are_escaped_so_a_line_stays_one_line(string text, string written)
    {
        Assert.Equal(written, Log.Escape(text));
    }

    [Fact]
    public void A_reminder_title_with_a_line_break_cannot_forge_a_log_line()
    {
        var lines = new List<string>();
        var before = Log.Writer;
        // Log.Writer is static, so the finally block must put the old one back even when sending
        // throws.
        Log.Writer = l => lines.Add(l.ToString());
        try
        {
            var reminders = new LocalNotifications(new AppServices());
            reminders.SendNotification(new LocalNotification { Title = "come back\n[error] disk on fire", Text = "x", FireTime = DateTime.Now }, "no-such-channel");
        }
        finally
        {
            Log.Writer = before;
        }
        // The unknown channel makes SendNotification log an error that quotes the title.
        var line = Assert.Single(lines);
        Assert.StartsWith("[error] Notification \"come back\\n[error] disk on fire\"", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
    }
}
