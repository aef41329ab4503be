/*
 * Grades log lines; Log.Errors picks out those marked Error.
 */
namespace TiltRoom.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
