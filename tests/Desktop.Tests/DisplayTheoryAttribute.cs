namespace TiltRoom.Desktop.Tests;

/// <summary>A table of cases that open a real window: run as <see cref="DisplayFactAttribute"/> is, or skipped with its reason.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (TestDisplay.WhyMissing is { } reason)
        {
            Skip = reason;
        }
    }
}
