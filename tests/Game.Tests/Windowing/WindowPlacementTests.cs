using Desktop.Windowing;

namespace Game.Tests.Windowing;

public class WindowPlacementTests
{
    private static readonly MonitorArea[] TwoScreens = { new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024) };

    [Theory]
    [InlineData(800, 900, 100, 50, 800, 900, true)] // on the first screen
    [InlineData(600, 900, 2000, 40, 600, 900, true)] // on the second
    [InlineData(800, 900, 5000, 50, 800, 900, false)] // its screen is gone: same size, placed afresh
    [InlineData(1000, 1000, 1500, 40, 1000, 1000, false)] // across the seam: fits the second screen alone
    [InlineData(2200, 1000, 0, 0, 540, 960, false)] // wider than any screen now: the default size
    [InlineData(100, 100, 10, 10, 540, 960, false)] // below the smallest window: the default size
    public void A_remembered_window_comes_back_where_it_fits(int width, int height, int x, int y, int openWidth, int openHeight, bool placed)
    {
        var placement = WindowPlacement.Restore(new WindowState(width, height, x, y, false), TwoScreens, 540, 960, 180, 320);

        Assert.Equal((openWidth, openHeight), (placement.Width, placement.Height));
        Assert.Equal(placed ? (x, y) : null, placement.Corner);
    }

    [Fact]
    public void Full_screen_is_remembered_even_when_the_window_behind_it_no_longer_fits()
    {
        var placement = WindowPlacement.Restore(new WindowState(4000, 3000, 0, 0, true), TwoScreens, 540, 960, 180, 320);

        Assert.True(placement.Fullscreen);
        Assert.Equal((540, 960), (placement.Width, placement.Height));
    }
}
