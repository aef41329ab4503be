namespace TiltRoom.Desktop;

/// <summary>A command-line option: its name, the name of its value (none for a switch), help, and what it sets.</summary>
public sealed record OptionSpec(string Name, string? Value, string Help, Action<DesktopOptions, string> Apply);
