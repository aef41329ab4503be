namespace TiltRoom.Platform.Tests;

/// <summary>A test that needs the user's own service manager: skipped, with the reason shown, where there is none.</summary>
public sealed class UserServiceManagerFactAttribute : FactAttribute
{
    public UserServiceManagerFactAttribute()
    {
        if (new SessionTimers("TiltRoomTest", Path.GetTempPath()).Unavailable() is { } reason)
        {
            Skip = $"needs a user service manager (a desktop login session): {reason}";
        }
    }
}
