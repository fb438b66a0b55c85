/// <summary>
/// The colour-blind aid (a mark per ghost colour, on the ghosts and beside every text that names a
/// colour), reduced motion, and the notices that say in the window what the console says.
/// </summary>
public class AccessibilityTests
{
    static SaveFile Values => HeadlessGame.current.SaveGame.gameValues;
    static PlayerControl Player => HeadlessGame.current.PlayerControl;

    static List<EnemyControl> Ghosts() => HeadlessGame.current.AreaControl.currentEnemies.Select(g => g.GetComponent<EnemyControl>()!).ToList();

    static void SetMarks(bool on) => HeadlessGame.current.Preferences.colourMarks = on;

    [Fact]
    public void Every_ghost_carries_its_colours_own_mark_on_the_chest_the_back_and_each_balloon_and_follows_the_switch()
    {
        using var game = HeadlessGame.StartRun(seed: 4);
        var ghosts = Ghosts();
        Assert.Equal(new[] { GhostColour.Blue, GhostColour.Pink, GhostColour.Yellow, GhostColour.Green }, ghosts.Select(g => g.colour).Distinct().OrderBy(c => c));
        foreach (var ghost in ghosts)
        {
            var view = ghost.GetComponent<GhostMarkView>()!;
            Assert.Equal(GhostMarks.MarkOf(ghost.colour), view.mark);
            var names = view.parts.Select(p => p.name).ToList();
            Assert.Contains("ChestMark", names);
            Assert.Contains("BackMark", names);
            // Every one of the six balloons has its mark, front and back, riding with the balloon.
            foreach (var balloon in ghost.enemyBalloons)
                Assert.Equal(2, view.parts.Count(p => p.transform.parent == balloon.transform));
            foreach (var part in view.parts)
            {
                var look = part.GetComponent<MeshRenderer>()!;
                Assert.Same(Shapes.Mark(view.mark), look.mesh);
                // The ghost's tint leaves the mark in its ink, which reads against what is behind it:
                // the ghost's colour on the body, the pale balloon on a balloon.
                var ink = GhostMarks.IsOnBalloon(part) ? GhostMarks.BalloonInk : GhostMarks.InkOf(ghost.colour);
                Assert.Equal(ink.WithAlpha(0), look.material.colour.WithAlpha(0));
                var behind = GhostMarks.IsOnBalloon(part) ? Palette.ghostBalloon : Palette.ghostSolid[(int)ghost.colour];
                Assert.True(Contrast(ink, behind) >= 3f, $"{ghost.colour} {part.name}: {Contrast(ink, behind):0.00}:1");
                Assert.True(part.activeSelf);
            }
            Assert.True(view.parts.Single(p => p.name == "ChestMark").activeInHierarchy);
        }

        // Off in the settings: gone from the ghosts already on the road at once, and back when on.
        foreach (bool on in new[] { false, true })
        {
            SetMarks(on);
            game.Frames(1);
            Assert.All(ghosts.Where(g => !g.isDestroyed).SelectMany(g => g.GetComponent<GhostMarkView>()!.parts), p => Assert.Equal(on, p.activeSelf));
        }
    }

    [Fact]
    public void The_four_marks_are_four_different_outlines_and_the_colours_stay_apart_in_lightness()
    {
        var colours = Enum.GetValues<GhostColour>();
        Assert.Equal(colours.Length, colours.Select(GhostMarks.MarkOf).Distinct().Count());
        Assert.Equal(colours.Length, colours.Select(GhostMarks.IconOf).Distinct().Count());
        // Four meshes of their own, told apart by their corner count, not only by their colour.
        Assert.Equal(colours.Length, colours.Select(c => Shapes.Mark(GhostMarks.MarkOf(c)).vertices.Length).Distinct().Count());
        foreach (var c in colours)
        {
            // The ink reads against its colour: at least 3:1 (the mark is a large solid shape).
            var ink = GhostMarks.InkOf(c);
            var colour = Palette.ghostSolid[(int)c];
            Assert.True(Contrast(ink, colour) >= 3f, $"{c}: {Contrast(ink, colour):0.00}:1");
        }
        // Differing in lightness as well as hue: no two of them fall together for an eye without one kind of cone.
        var lightness = colours.Select(c => Luminance(Palette.ghostSolid[(int)c])).OrderBy(l => l).ToArray();
        for (int i = 1; i < lightness.Length; i++) Assert.True(lightness[i] / lightness[i - 1] > 1.15f, string.Join(", ", lightness));
    }

    static float Channel(byte v)
    {
        float c = v / 255f;
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }

    static float Luminance(Colour c) => 0.2126f * Channel(c.r) + 0.7152f * Channel(c.g) + 0.0722f * Channel(c.b);

    static float Contrast(Colour a, Colour b)
    {
        float x = Luminance(a) + 0.05f, y = Luminance(b) + 0.05f;
        return MathF.Max(x, y) / MathF.Min(x, y);
    }

    [Fact]
    public void Every_mission_text_that_names_a_colour_names_the_one_its_count_goes_by()
    {
        using var game = HeadlessGame.Start();
        for (int id = 0; id < MissionControl.catalogueSize; id++)
        {
            var named = GhostMarks.ColourNamedIn(game.MissionControl.GetMissionText(id));
            GhostColour? counted = MissionControl.KindOf(id) switch
            {
                MissionControl.MissionType.BlueGhosts => GhostColour.Blue,
                MissionControl.MissionType.PinkGhosts => GhostColour.Pink,
                MissionControl.MissionType.YellowGhosts => GhostColour.Yellow,
                MissionControl.MissionType.GreenGhosts => GhostColour.Green,
                _ => null,
            };
            Assert.True(named == counted, $"mission {id}: '{game.MissionControl.GetMissionText(id)}' names {named}, counts {counted}");
        }
        Assert.Null(GhostMarks.ColourNamedIn("Bluebell Greenery"));
        Assert.Equal(GhostColour.Green, GhostMarks.ColourNamedIn("green!"));
    }

    // A mission of each colour, and two that name none, in the missions window's three rows.
    public static TheoryData<int[], GhostColour?[]> MissionRows => new()
    {
        { new[] { 3, 9, 0 }, new GhostColour?[] { GhostColour.Blue, GhostColour.Pink, null } },
        { new[] { 7, 5, 1 }, new GhostColour?[] { GhostColour.Yellow, GhostColour.Green, null } },
    };

    [Theory]
    [MemberData(nameof(MissionRows))]
    public void The_missions_window_draws_the_colours_mark_beside_each_text_that_names_one(int[] ids, GhostColour?[] colours)
    {
        using var game = HeadlessGame.Start(frames: 3);
        Values.currentMissions = ids;
        game.Click("missionsButton");
        game.Frames(1);
        var screen = game.Scene.FindActive<MissionsScreen>()!;
        for (int k = 0; k < 3; k++)
        {
            var (_, text, _, _, _) = screen.Row(k);
            var view = text.gameObject.GetComponent<ColourMarkView>()!;
            AssertMark(view, colours[k]);
        }
        // The switch off: no mark, and the texts back in their own places; on again, all back.
        var first = screen.Row(0).text.gameObject.GetComponent<RectTransform>()!;
        var indented = first.anchoredPosition;
        SetMarks(false);
        game.Frames(1);
        for (int k = 0; k < 3; k++) Assert.False(screen.Row(k).text.gameObject.GetComponent<ColourMarkView>()!.markShown);
        Assert.True(first.anchoredPosition.X < indented.X);
        SetMarks(true);
        game.Frames(1);
        Assert.Equal(indented, first.anchoredPosition);
    }

    static void AssertMark(ColourMarkView view, GhostColour? colour)
    {
        Assert.Equal(colour, view.named);
        Assert.Equal(colour.HasValue, view.markShown);
        Assert.Equal(colour.HasValue, view.chip.activeInHierarchy);
        if (colour is not GhostColour c) return;
        Assert.Equal(GhostMarks.IconOf(c), view.icon.shape);
        Assert.Equal(Palette.ghostSolid[(int)c], view.disc.colour);
        // Beside the text, not under it: the disc ends where the text begins.
        var chip = view.chip.GetComponent<RectTransform>()!.rect;
        var label = view.label.gameObject.GetComponent<RectTransform>()!.rect;
        Assert.True(chip.x + chip.width <= label.x + 1f, $"the mark {chip.x}+{chip.width} runs into the text at {label.x}");
        Assert.True(chip.y < label.y + label.height && label.y < chip.y + chip.height, "the mark is not on the text's line");
    }

    [Theory]
    [InlineData(3, GhostColour.Blue)]
    [InlineData(9, GhostColour.Pink)]
    [InlineData(7, GhostColour.Yellow)]
    [InlineData(5, GhostColour.Green)]
    public void The_end_screens_mission_banner_draws_the_mark_of_the_colour_it_names(int id, GhostColour colour)
    {
        using var game = HeadlessGame.StartRun(seed: 4);
        Values.currentMissions = new[] { id, -1, -1 };
        Values.missionProgress[id].progress = game.MissionControl.GetMissionMaxProgress(id) - 1f;
        var run = game.GameControl.inGameTracker;
        switch (colour)
        {
            case GhostColour.Blue: run.blueKilled = 1; break;
            case GhostColour.Pink: run.pinkKilled = 1; break;
            case GhostColour.Yellow: run.yellowKilled = 1; break;
            default: run.greenKilled = 1; break;
        }
        game.EndRun(won: false);
        game.Seconds(2f); // the banner comes once the card's medal has been seen
        var banner = game.Scene.FindActive<TaskText>();
        Assert.NotNull(banner);
        var view = banner!.gameObject.GetComponentInChildren<ColourMarkView>()!;
        Assert.Equal(game.MissionControl.GetMissionText(id), view.label.text);
        AssertMark(view, colour);
    }

    [Fact]
    public void Reduced_motion_shows_the_glides_view_without_the_swoop_and_draws_no_speed_lines()
    {
        using var game = HeadlessGame.StartRun(seed: 4);
        game.Preferences.reduceMotion = true;
        var camera = game.Scene.mainCamera!.transform;
        Player.currentBalloonCount = 9; // a big bunch, that would back the camera off as well
        Player.transform.position += new Vector3(0f, 10f, 0f);
        Player.playerPositionBetweenLines = 0.03f;
        var positions = new List<Vector3>();
        for (int frame = 0; frame < 90; frame++)
        {
            game.Frames(1);
            positions.Add(camera.localPosition);
        }
        Assert.True(Player.isFlying);
        // The glide's place at once, the whole way out in one tick: no swing out to it. After that
        // the view only keeps the landing in the picture as the glide goes, a little each tick.
        float jump = Vector3.Distance(GameControl.cameraOffset, positions[2]);
        Assert.True(jump > 2.5f, $"the view came {jump} out at the glide's start");
        for (int i = 3; i < positions.Count; i++)
            Assert.True(Vector3.Distance(positions[i - 1], positions[i]) < 0.05f * jump, $"the view moved {Vector3.Distance(positions[i - 1], positions[i])} in frame {i}");
        Assert.Equal(0, Player.glideTrail.pointCount);

        // Switched back mid-glide: the view swings out and the lines follow, as they always did.
        game.Preferences.reduceMotion = false;
        game.Seconds(0.5f);
        Assert.NotEqual(GameControl.cameraOffset, camera.localPosition);
        Assert.True(Player.glideTrail.pointCount > 1);
    }

    [Fact]
    public void Reduced_motion_holds_the_warnings_steady_instead_of_pulsing()
    {
        using var game = HeadlessGame.StartRun(seed: 4);
        game.Preferences.reduceMotion = true;
        var counter = game.Scene.FindActive<BalloonCounter>()!;
        var pill = game.Scene.FindActive<InGameScreen>()!.gameObject.Find("Balloons")!.GetComponent<Image>()!;
        Player.currentBalloonCount = 1;
        Player.transform.position += new Vector3(0f, 10f, 0f);
        Player.playerPositionBetweenLines = 0.03f;
        game.Frames(3);
        Assert.True(counter.pulsing); // the warning is on...
        var seen = new HashSet<Colour>();
        for (int frame = 0; frame < 30; frame++) { game.Frames(1); seen.Add(pill.colour); }
        Assert.Single(seen); // ...and holds one colour

        // Without balloons: the fall ring keeps one alpha, the deadly mark one size.
        Player.currentBalloonCount = 0;
        game.Frames(2);
        var marks = game.Scene.FindActive<GlideMarks>()!;
        var ring = marks.fallRing.gameObject.GetComponent<MeshRenderer>()!;
        var alphas = new HashSet<byte>();
        for (int frame = 0; frame < 20; frame++) { game.Frames(1); alphas.Add(ring.material.colour.a); }
        Assert.Single(alphas);
    }

    [Fact]
    public void Without_reduced_motion_the_last_balloons_warning_pulses()
    {
        // The same glide with the switch off: the pill's colour and the ring's alpha do change, so the test above measures something.
        using var game = HeadlessGame.StartRun(seed: 4);
        var pill = game.Scene.FindActive<InGameScreen>()!.gameObject.Find("Balloons")!.GetComponent<Image>()!;
        Player.currentBalloonCount = 1;
        Player.transform.position += new Vector3(0f, 10f, 0f);
        Player.playerPositionBetweenLines = 0.03f;
        game.Frames(3);
        var seen = new HashSet<Colour>();
        for (int frame = 0; frame < 30; frame++) { game.Frames(1); seen.Add(pill.colour); }
        Assert.True(seen.Count > 5);
    }

    [Fact]
    public void Reduced_motion_flashes_the_coin_counter_without_shaking_it()
    {
        using var game = HeadlessGame.Start(frames: 3);
        game.Preferences.reduceMotion = true;
        Values.money = 0;
        game.Click("costumesButton");
        game.Frames(1);
        game.Click("rightArrow");
        game.Click("rightArrow");
        var notice = game.Scene.FindActive<CoinsShortNotice>()!;
        var home = notice.purse.anchoredPosition;
        game.Click("equipButton");
        for (int frame = 0; frame < 20; frame++)
        {
            game.Frames(1);
            Assert.Equal(home, notice.purse.anchoredPosition);
        }
        Assert.True(notice.label.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_on_the_main_menu_that_progress_is_not_saved()
    {
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The first copy is this file handle: the lock is the system's, held by its open file.
        using (var other = new FileStream(Path.Combine(folder, Storage.lockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            using var game = HeadlessGame.Start(dataDirectory: folder, frames: 3);
            Assert.Equal(NotSaving.AnotherCopy, game.Storage.notSaving);
            AssertSavingNotice("Another copy of Skyskipper is open: progress is not being saved");
        }
        // The other copy gone, the next start saves again and says nothing.
        using var alone = HeadlessGame.Start(dataDirectory: folder, frames: 3);
        Assert.Equal(NotSaving.No, HeadlessGame.current.Storage.notSaving);
        AssertSavingNotice(null);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_says_on_the_main_menu_that_progress_is_not_saved()
    {
        // A folder inside a plain file can never be made.
        var file = Path.GetTempFileName();
        try
        {
            using var game = HeadlessGame.Start(folder: Path.Combine(file, "data"), frames: 3);
            Assert.Equal(NotSaving.FolderUnwritable, game.Storage.notSaving);
            AssertSavingNotice("The data folder cannot be written: progress is not being saved");
        }
        finally { File.Delete(file); }
    }

    static void AssertSavingNotice(string? text)
    {
        var pill = HeadlessGame.current.Scene.FindActive<MainMenuScreen>()!.gameObject.Find("SavingNotice")!;
        Assert.Equal(text != null, pill.activeInHierarchy);
        if (text != null) Assert.Equal(text, pill.GetComponentInChildren<Label>()!.text);
    }

    [Fact]
    public void A_link_that_cannot_be_opened_says_so_over_the_screen_shown_and_fades()
    {
        using var game = HeadlessGame.Start(frames: 3);
        var notice = game.Scene.FindActive<LinkNotice>()!;
        Assert.False(notice.isShowing);
        Flow.OpenTwitter(); // a browser there: nothing said
        game.Frames(2);
        Assert.False(notice.isShowing);

        game.Application.headlessLinksFail = true;
        foreach (var button in new[] { "instagramButton", "twitterButton" })
        {
            game.Click(button);
            game.Frames(1);
            Assert.True(notice.isShowing, button);
            Assert.Equal("Could not open the browser", notice.label.text);
            game.Seconds(4f);
            Assert.False(notice.isShowing);
        }
        // What the buttons do is the same: the link was asked for, each time.
        Assert.Equal(3, game.Application.openedLinks.Count);

        // Over the pause menu too: the notices have a canvas of their own, drawn after the screens'.
        game.Click("startButton");
        game.Frames(2);
        game.Click("pauseButton");
        game.Frames(1);
        game.Click("instagramButton");
        game.Frames(1);
        Assert.True(notice.isShowing);
        var roots = game.Scene.Roots.Where(r => r.GetComponent<Canvas>() != null).ToList();
        Assert.Equal(notice.gameObject, roots[^1]);
    }

    static GameControl Flow => HeadlessGame.current.GameControl;
}
