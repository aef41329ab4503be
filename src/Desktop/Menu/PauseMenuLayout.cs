namespace TiltRoom.Desktop;

/// <summary>Where the pause menu's panel and rows are in a window (pixels, y down), scaled with the window against its default size.</summary>
public static class PauseMenuLayout
{
    /// <summary>A click on a value row left of this share of its width picks the row; right of it, changes the value.</summary>
    public const float ValueSplit = 0.55f;

    /// <summary>A click on a value left of this share lowers it, right of it raises it.</summary>
    public const float LowerEnd = 0.775f;

    public static float Scale(int width, int height) => MathF.Min(width / (float)DesktopHost.DefaultWidth, height / (float)DesktopHost.DefaultHeight);

    public static float RowHeight(int width, int height) => 62f * Scale(width, height);

    public static float TextSize(int width, int height) => 28f * Scale(width, height);

    public static float TitleSize(int width, int height) => 44f * Scale(width, height);

    public static float HintSize(int width, int height) => 17f * Scale(width, height);

    private static float Gap(int width, int height) => 12f * Scale(width, height);

    private static float Pad(int width, int height) => 24f * Scale(width, height);

    public static ScreenBox Panel(int rows, int width, int height)
    {
        var s = Scale(width, height);
        var w = 460f * s;
        var h = Pad(width, height) * 3f + TitleSize(width, height) + rows * (RowHeight(width, height) + Gap(width, height)) + HintSize(width, height) * 1.4f;
        return new ScreenBox((width - w) / 2f, (height - h) / 2f, w, h);
    }

    public static ScreenBox Row(int index, int rows, int width, int height)
    {
        var panel = Panel(rows, width, height);
        var pad = Pad(width, height);
        var y = panel.Y + pad * 2f + TitleSize(width, height) + index * (RowHeight(width, height) + Gap(width, height));
        return new ScreenBox(panel.X + pad, y, panel.Width - 2f * pad, RowHeight(width, height));
    }
}
