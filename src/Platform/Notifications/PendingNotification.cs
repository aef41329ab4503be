namespace TiltRoom.Platform;

/// <summary>A pending reminder as listed for the player or a tester.</summary>
public readonly record struct PendingNotification(string Channel, string Title, string Text, int Number, DateTime FireTime)
{
    /// <summary>One line: local fire time, channel, title, text and number.</summary>
    public string Describe() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{FireTime:yyyy-MM-dd HH:mm:ss}  channel={Channel}  title={Title}  text={Text.ReplaceLineEndings(" ")}  number={Number}");
}
