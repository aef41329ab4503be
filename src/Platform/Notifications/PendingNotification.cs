using System.Globalization;

namespace TiltRoom.Platform;

/// <summary>A pending reminder as listed for the player or a tester.</summary>
public readonly record struct PendingNotification(int Id, string Channel, string Title, string Text, int Number, DateTime FireTime)
{
    /// <summary>One line: local fire time, channel, title, text, number and where it is scheduled.</summary>
    public string Describe(string scheduledIn) => string.Create(CultureInfo.InvariantCulture,
        $"{FireTime:yyyy-MM-dd HH:mm:ss}  channel={Channel}  title={Title}  text={Text.ReplaceLineEndings(" ")}  number={Number}  scheduled={scheduledIn}");
}
