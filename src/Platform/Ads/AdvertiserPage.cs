namespace TiltRoom.Platform.Ads;

/// <summary>
/// The advertiser's page that a press on an ad opens, drawn over the game in place of leaving it: a phone
/// would switch to the browser here. Its close button brings the player back.
/// </summary>
public sealed class AdvertiserPage
{
    internal AdvertiserPage(Ad source) => Source = source;

    internal Ad Source { get; }

    /// <summary>The kind of ad that was pressed.</summary>
    public AdKind Kind => Source.Kind;

    /// <summary>The close button in screen pixels, y up.</summary>
    public ScreenRect CloseButton { get; internal set; }
}
