namespace TiltRoom.Desktop;

/// <summary>
/// A command-line option: its name, the name of its value (none for a switch), help, and what it sets; a short
/// name where it has one, and whether it is for players (listed first) or for testing.
/// </summary>
public sealed record OptionSpec(string Name, string? Value, string Help, Action<DesktopOptions, string> Apply, bool ForPlayers = false, string? Short = null);
