namespace TiltRoom.Desktop.Tests;

/// <summary>A test that opens a real window: skipped, with the reason shown, when there is no X display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DesktopHost.HasDisplay())
        {
            Skip = "needs an X display: run the tests under xvfb-run (.ci/run does)";
        }
    }
}

/// <summary>A table of window tests: skipped, with the reason shown, when there is no X display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DesktopHost.HasDisplay())
        {
            Skip = "needs an X display: run the tests under xvfb-run (.ci/run does)";
        }
    }
}
