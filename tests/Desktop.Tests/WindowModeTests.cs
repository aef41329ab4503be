namespace TiltRoom.Desktop.Tests;

public sealed class WindowModeTests
{
    [Theory]
    [InlineData(1280, 1024, 1.0f, 540, 960)]   // the default fits as it is
    [InlineData(1920, 1080, 1.0f, 540, 960)]
    [InlineData(1366, 768, 1.0f, 398, 708)]    // a small laptop: inside the work area, every button on screen
    [InlineData(3840, 2160, 2.0f, 1080, 1920)] // Xft.dpi 192: twice the pixels, the same size to the eye
    [InlineData(2560, 1440, 2.0f, 761, 1354)]  // scaled, then shrunk to the screen
    [InlineData(1280, 1024, float.NaN, 540, 960)]
    [InlineData(0, 0, 1.0f, 540, 960)]         // no monitor reported: the default
    public void The_first_window_takes_a_scale_and_fits_inside_the_screen(int monitorW, int monitorH, float dpi, int w, int h)
    {
        Assert.Equal((w, h), WindowMode.FirstSize(monitorW, monitorH, dpi));
    }
}
