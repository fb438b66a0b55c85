/// <summary>The interface in windows of any shape: the in-game display in the window's top corners, dimming over all of it.</summary>
public class WindowLayoutTests
{
    // Where an element lands in the window, in pixels: left, top, right, bottom.
    static (float left, float top, float right, float bottom) InWindow(SceneObject element, int width, int height)
    {
        var (left, top, w, h) = UiFit.For(width, height).ToWindow(element.GetComponent<RectTransform>()!.rect);
        return (left, top, left + w, top + h);
    }

    static SceneObject Shown(string name) => GameControl.Instance.currentScreen!.Find(name)!;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(360, 640)]
    [InlineData(3840, 2160)]
    [InlineData(600, 1600)]
    public void The_in_game_display_sits_in_the_top_corners_and_the_pause_dimming_covers_the_window(int width, int height)
    {
        using var game = HeadlessGame.StartRun(options: new EngineOptions { screenWidth = width, screenHeight = height });
        float scale = UiFit.For(width, height).scale;

        var counter = InWindow(Shown("BalloonSlot"), width, height);
        var pause = InWindow(Shown("pauseButton"), width, height);
        // The same margins from the window's own edges as in the portrait layout, whatever the shape.
        Assert.Equal(40f * scale, counter.left, 1f);
        Assert.Equal(width - 35f * scale, pause.right, 1f);
        Assert.Equal(55f * scale, counter.top, 1f);
        Assert.Equal(35f * scale, pause.top, 1f);

        game.Click("pauseButton");
        game.Frames(2);
        var dim = InWindow(Shown("Backdrop"), width, height);
        Assert.Equal((0f, 0f, (float)width, (float)height), (MathF.Round(dim.left), MathF.Round(dim.top), MathF.Round(dim.right), MathF.Round(dim.bottom)));
        // The menu itself stays whole and in the middle.
        var menu = InWindow(Shown("continueButton"), width, height);
        Assert.InRange((menu.left + menu.right) / 2f, width / 2f - 2f, width / 2f + 2f);
        Assert.True(menu.top >= 0f && menu.bottom <= height);
    }
}
