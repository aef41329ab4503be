namespace TiltRoom.Platform;

/// <summary>What a button does on its screen, for keys and pads that press it without pointing at it.</summary>
public enum ButtonRole
{
    /// <summary>Goes on: a box's OK, a result's NEXT or RETRY; Enter presses it with no focus shown.</summary>
    Primary,

    /// <summary>Goes back or declines: a box's cancel, a close, BACK, "no thanks"; Escape presses it.</summary>
    Back,
}

/// <summary>
/// Marks a button with its <see cref="ButtonRole"/>. Where several of one role can be pressed at once (a box over a
/// result panel, BACK beside "no thanks"), the lowest <see cref="Rank"/> is the one pressed.
/// </summary>
public sealed class UiButtonRole : Component
{
    public ButtonRole Role { get; init; }

    public int Rank { get; init; }
}
