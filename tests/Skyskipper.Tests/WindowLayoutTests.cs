/// <summary>The interface in windows of any shape: the in-game display in the window's top corners, dimming over all of it.</summary>
public class WindowLayoutTests
{
    // Where an element lands in the window, in pixels: left, top, right, bottom.
    static (float left, float top, float right, float bottom) InWindow(SceneObject element, int width, int height)
    {
        var (left, top, w, h) = UiFit.For(width, height).ToWindow(element.GetComponent<RectTransform>()!.rect);
        return (left, top, left + w, top + h);
    }

    static SceneObject Shown(string name) => HeadlessGame.current.GameControl.currentScreen!.Find(name)!;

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

    static bool Overlap((float left, float top, float right, float bottom) a, (float left, float top, float right, float bottom) b) =>
        a.left < b.right && b.left < a.right && a.top < b.bottom && b.top < a.bottom;

    // The fading notices show over the main menu (a run dropped on it, a link that would not open):
    // whatever they say, the menu's buttons, its title and its own saving notice stay in sight.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    public void The_notices_over_the_main_menu_keep_clear_of_its_buttons_title_and_saving_notice(int width, int height)
    {
        using var game = HeadlessGame.Start(frames: 3, options: new EngineOptions { screenWidth = width, screenHeight = height });
        var menu = game.GameControl.currentScreen!;
        var kept = new List<(string name, (float, float, float, float) box)>();
        var buttons = new List<Button>();
        menu.GetComponentsInChildren(buttons);
        foreach (var b in buttons.Where(b => b.gameObject.activeInHierarchy)) kept.Add((b.gameObject.name, InWindow(b.gameObject, width, height)));
        foreach (var name in new[] { "TitlePlate", "SavingNotice" })
            if (menu.Find(name) is { } o) kept.Add((name, InWindow(o, width, height)));
        Assert.Contains(kept, k => k.name == "startButton");

        var notices = game.Scene.FindActive<RivalNotice>()!.gameObject;
        foreach (var notice in new[] { "RivalNotice", "LinkNotice" })
        {
            var box = InWindow(notices.Find(notice)!, width, height);
            var hidden = kept.Where(k => Overlap(box, k.box)).Select(k => k.name).ToList();
            Assert.True(hidden.Count == 0, $"{notice} hides {string.Join(", ", hidden)}");
        }
    }

    // The banners that announce a mission the run completed come over the end card: at every window
    // shape, won or lost, from the moment one slides in until the last has slid away, none lies over
    // a button.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(360, 640)]
    [InlineData(3840, 2160)]
    [InlineData(600, 1600)]
    public void The_mission_banners_on_the_end_card_cover_no_button(int width, int height)
    {
        foreach (bool won in new[] { true, false })
        {
            using var game = HeadlessGame.StartRun(options: new EngineOptions { screenWidth = width, screenHeight = height });
            // "Play 2 Games": this run is the second, and its end card announces it.
            game.SaveGame.gameValues.missionProgress[0].progress = 1f;
            game.EndRun(won);
            game.Frames(2);
            var card = game.GameControl.currentScreen!;
            var buttons = new List<Button>();
            card.GetComponentsInChildren(buttons);
            int framesShown = 0;
            for (int frame = 0; frame < 12 * 60; frame++)
            {
                game.Frames(1);
                var banner = game.Scene.FindActive<TaskText>();
                if (banner == null) continue;
                framesShown++;
                foreach (var part in new[] { banner.transform.GetChild(0).gameObject, banner.transform.GetChild(1).gameObject })
                {
                    var box = InWindow(part, width, height);
                    var covered = buttons.Where(b => b.gameObject.activeInHierarchy && Overlap(box, InWindow(b.gameObject, width, height))).Select(b => b.gameObject.name).ToList();
                    Assert.True(covered.Count == 0, $"{(won ? "won" : "lost")} at {width}x{height}: the banner's {part.name} covers {string.Join(", ", covered)}");
                }
            }
            Assert.True(framesShown > 60, "no banner was shown");
        }
    }

    // At a large text size the menu's captions shrink to fit their boxes: the dock's all together, so
    // that "Roads" is not drawn larger than "Costumes"; and a wide button's icon and word stay centred
    // on it, whether the caption grew with the text size or shrank to fit (RACE THIS ROAD AGAIN).
    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(540, 960, 1.25f)]
    [InlineData(540, 960, 1.5f)]
    [InlineData(1920, 1080, 1.5f)]
    public void The_menu_captions_share_one_size_and_wide_buttons_stay_centred_at_every_text_size(int width, int height, float textSize)
    {
        using var game = HeadlessGame.Start(frames: 3, options: new EngineOptions { screenWidth = width, screenHeight = height });
        game.Preferences.textSize = textSize;
        game.Preferences.Apply(game.engine);
        game.Frames(2);
        var fit = UiFit.For(width, height);
        var menu = game.GameControl.currentScreen!;

        var sizes = new[] { "missionsButton", "costumesButton", "roadsButton", "settingsButton", "howToPlayButton" }.Select(name =>
        {
            var caption = menu.Find(name)!.Find("Caption")!;
            var (_, _, w, h) = fit.ToWindow(caption.GetComponent<RectTransform>()!.rect);
            var label = caption.GetComponent<Label>()!;
            int pixels = TextLayout.WantedPixels(label, fit.scale);
            Assert.True(TextLayout.Fits(TextLayout.Lines(label, ref pixels, w, h), pixels, w, h), $"{name}'s caption leaves its box");
            return pixels;
        }).Distinct().ToList();
        Assert.Single(sizes);

        void Centred(SceneObject screen, string name)
        {
            var button = screen.Find(name)!;
            var (left, _, buttonWidth, _) = fit.ToWindow(button.GetComponent<RectTransform>()!.rect);
            var (iconLeft, _, _, _) = fit.ToWindow(button.Find("Icon")!.GetComponent<RectTransform>()!.rect);
            var word = button.Find("Caption")!;
            var (wordLeft, _, wordWidth, wordHeight) = fit.ToWindow(word.GetComponent<RectTransform>()!.rect);
            var label = word.GetComponent<Label>()!;
            int pixels = TextLayout.WantedPixels(label, fit.scale);
            var lines = TextLayout.Lines(label, ref pixels, wordWidth, wordHeight);
            float groupRight = wordLeft + lines.Max(l => TextLayout.Measure(l, pixels));
            float off = (iconLeft + groupRight) / 2f - (left + buttonWidth / 2f);
            Assert.True(MathF.Abs(off) <= 3f, $"{name}: its icon and caption sit {off:F1} px off its middle");
        }
        Centred(menu, "startButton");
        Centred(menu, "roadOfTheDayButton");
        game.Click("startButton");
        game.Frames(2);
        game.EndRun(won: false);
        game.Seconds(1.5f);
        foreach (var name in new[] { "restartButton", "raceAgainButton", "menuButton" }) Centred(game.GameControl.currentScreen!, name);
    }
}
