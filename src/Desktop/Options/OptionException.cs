namespace TiltRoom.Desktop;

/// <summary>Thrown for a command line that cannot be run; the message is shown as it is.</summary>
public sealed class OptionException(string message) : Exception(message);
