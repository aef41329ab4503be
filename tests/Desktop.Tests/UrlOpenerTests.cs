using TiltRoom.Platform;

namespace TiltRoom.Desktop.Tests;

public sealed class UrlOpenerTests
{
    [Theory]
    [InlineData("--help")]
    [InlineData("details?id=x")]
    [InlineData("")]
    public void What_is_not_an_absolute_url_never_reaches_the_opener(string url)
    {
        Log.ClearCaptured();
        UrlOpener.Open(url);
        Assert.Equal([$"Not opening \"{url}\": not an absolute URL."], Log.Errors);
        Assert.DoesNotContain(Log.Captured, l => l.Text.StartsWith("Open URL", StringComparison.Ordinal));
    }
}
