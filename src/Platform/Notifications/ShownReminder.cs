using System.Globalization;

namespace TiltRoom.Platform;

/// <summary>
/// What a timer's service leaves in its id file after showing a reminder: the id the notification service
/// gave it, the id of the session bus and the unique bus name of the service that showed it. An id means
/// nothing to another notification service (a restarted one, another login's), so it travels with both.
/// </summary>
public sealed record ShownReminder(uint Id, string BusId, string Owner)
{
    // "ID BUS-ID OWNER\n" is a few dozen bytes; more is not ours.
    private const int MaxBytes = 256;

    /// <summary>Reads an id file; none when it is missing, not a plain file, oversized or not of this form.</summary>
    public static ShownReminder? Read(string path) => ReadSmall(path) is { } text ? Parse(text) : null;

    public static ShownReminder? Parse(string text)
    {
        var parts = text.Trim().Split(' ');
        // notify-send prints 0 when it could not reach the notification service: nothing was shown.
        if (parts.Length != 3 || !uint.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id == 0
            || !IsBusId(parts[1]) || !IsUniqueName(parts[2]))
        {
            return null;
        }
        return new ShownReminder(id, parts[1], parts[2]);
    }

    private static bool IsBusId(string s) => s.Length == 32 && s.All(char.IsAsciiHexDigitLower);

    private static bool IsUniqueName(string s) => s.Length is > 1 and < 64 && s[0] == ':' && s.Skip(1).All(c => char.IsAsciiDigit(c) || c == '.');

    private static string? ReadSmall(string path)
    {
        try
        {
            return SafeFile.ReadAllText(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Missing, a link, a pipe, a device, too long: nothing this game's timer wrote.
            return null;
        }
    }
}
