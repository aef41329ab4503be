namespace TiltRoom.Desktop.Tests;

/// <summary>A test that opens a real window: on the display there is, else on an Xvfb of its own; skipped, with the reason shown, when neither is there.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (TestDisplay.WhyMissing is { } reason)
        {
            Skip = reason;
        }
    }
}
