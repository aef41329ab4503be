namespace TiltRoom.Desktop;

/// <summary>
/// A command-line option: its name, the name of its value (none for a switch), help, and what it sets. An optional
/// value is taken only when the next word is not an option. A short name where it has one, and whether it is for
/// players (listed first) or for testing.
/// </summary>
public sealed record OptionSpec(string Name, string? Value, string Help, Action<DesktopOptions, string> Apply, bool OptionalValue = false, bool ForPlayers = false, string? Short = null);
