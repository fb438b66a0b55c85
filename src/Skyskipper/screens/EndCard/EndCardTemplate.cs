using static ScreenParts;

/// <summary>The end card of a run, won or lost: its stars or badge, its figures, its road, its sections (won) and what to do next.</summary>
public static class EndCardTemplate
{
    public static SceneObject Build(Game game, string name, bool won)
    {
        var root = Screen(name).Child(Widgets.Backdrop());
        // A won run's card is taller: the row of its sections sits between its buttons and PLAY AGAIN.
        var panel = Widgets.Panel("Panel", RectTransform.At(0.5f, 0.5f, 860f, won ? 1880f : 1760f), UiPalette.panel, radius: 56f, shadow: 18f);
        var stars = new SceneObject[3];
        for (int k = 0; k < 3; k++)
        {
            // A lost run never earns a star: its badge stands alone instead of over empty slots.
            if (won) panel.Child(Widgets.Element("StarSlot" + k, RectTransform.At(0.5f, 1f, 150f, 150f, x: (k - 1) * 170f, y: -150f)).With(new Icon(IconShape.Star, new Colour(0, 0, 0, 30))));
            stars[k] = Widgets.Element("Star" + k, RectTransform.At(0.5f, 1f, 150f, 150f, x: (k - 1) * 170f, y: -150f)).With(new Icon(IconShape.Star, UiPalette.gold))
                .Child(Widgets.Element("Burst", RectTransform.Fill()).With(new ParticleEffect(new Burst(24, 2.5f, 0.6f, 0.07f, UiPalette.gold, UiPalette.white))))
                .Hidden();
            panel.Child(stars[k]);
        }
        if (!won) panel.Child(Widgets.Element("Badge", RectTransform.At(0.5f, 1f, 150f, 150f, y: -150f)).With(new Icon(IconShape.Balloon, Palette.balloonRed)));
        var title = Widgets.Label(panel, "Title", RectTransform.At(0.5f, 1f, 720f, 120f, y: -320f), won ? "YOU MADE IT!" : RunResultView.LossTitle(RunLoss.None), 88f, won ? UiPalette.good : UiPalette.primary);
        // The map of the run on the left, its figures on the right.
        var map = new LineChart();
        panel.Child(Widgets.Panel("RunMap", RectTransform.At(0.5f, 1f, 320f, 320f, x: -240f, y: -560f), new Colour(0, 0, 0, 14), radius: 24f, blocksPointer: false)
            .Child(Widgets.Element("Map", RectTransform.Fill(10f)).With(map)));
        var score = Widgets.Label(panel, "scoreText", RectTransform.At(0.5f, 1f, 460f, 170f, x: 170f, y: -465f), "", 46f, UiPalette.ink);
        score.shrinkToFit = true;
        var best = Widgets.Label(panel, "highScoreText", RectTransform.At(0.5f, 1f, 460f, 96f, x: 170f, y: -600f), "", 40f, UiPalette.inkSoft);
        best.shrinkToFit = true;
        best.wrap = true;
        var coins = Widgets.Panel("Earned", RectTransform.At(0.5f, 1f, 320f, 90f, x: 170f, y: -700f), UiPalette.gold.WithAlpha(60), radius: 45f, blocksPointer: false);
        coins.Child(Widgets.Element("CoinIcon", RectTransform.At(0f, 0.5f, 64f, 64f, x: 55f)).With(new Icon(IconShape.Coin, UiPalette.gold)));
        var earned = Widgets.Label(coins, "EarnedText", RectTransform.At(0.5f, 0.5f, 200f, 80f, x: 40f), "", 46f, UiPalette.ink);
        panel.Child(coins);
        var roadLine = Widgets.Label(panel, "roadText", RectTransform.At(0.5f, 1f, 760f, 70f, y: -800f), "", 42f, UiPalette.inkSoft);
        // A second line (the hints turned off) shrinks both to fit between the coins and the buttons.
        roadLine.shrinkToFit = true;
        // The road's code, and beside it what can be done with this run: watch it again, and (won) share it.
        if (won) ScreenParts.RoadCodeButton(panel, -900f, x: -200f, width: 340f);
        else ScreenParts.RoadCodeButton(panel, -900f, x: -105f, width: 400f);
        var watch = Widgets.WideButton(panel, "watchButton", RectTransform.At(0.5f, 1f, 200f, 84f, x: won ? 80f : 215f, y: -900f), "WATCH", UiPalette.secondary, IconShape.None, 38f);
        watch.AddListener(() => game.GameControl.WatchThisRun());
        var starsControl = new ScoreStarsControl { stars = stars };
        panel.With(starsControl);
        if (won) SplitsRow(root, panel);
        var again = Widgets.WideButton(panel, "restartButton", RectTransform.At(0.5f, 0f, 640f, 170f, y: won ? 635f : 700f), "PLAY AGAIN", UiPalette.primary, IconShape.Restart, 66f);
        var sameRoad = Widgets.WideButton(panel, "raceAgainButton", RectTransform.At(0.5f, 0f, 640f, 130f, y: won ? 465f : 520f), "RACE THIS ROAD AGAIN", UiPalette.secondary, IconShape.Restart, 44f);
        again.focusAtOpen = FocusAtOpen.First;
        again.AddListener(() => game.GameControl.PlayAgain());
        sameRoad.AddListener(() => game.GameControl.RaceAgain());
        var menu = Widgets.WideButton(panel, "menuButton", RectTransform.At(0.5f, 0f, 640f, 140f, y: won ? 300f : 340f), "MAIN MENU", UiPalette.quiet, IconShape.Home, 56f);
        // SHARE writes a won run to a file for a friend; a lost run has nothing to race, and keeps it hidden.
        var share = Widgets.WideButton(panel, "shareButton", RectTransform.At(0.5f, 1f, 200f, 84f, x: 290f, y: -900f), "SHARE", UiPalette.secondary, IconShape.None, 38f);
        share.gameObject.GetComponentInChildren<Label>()!.shrinkToFit = true;
        share.gameObject.SetActive(won);
        var (settings, help, instagram, twitter) = HelpRow(panel, 140f);
        if (won)
        {
            // The daily board's word on this run: its place at the card's top edge, over nothing else;
            // a refusal's reason over the stars (see BoardResultView).
            var boardLine = Widgets.Label(panel, "boardText", RectTransform.At(0.5f, 1f, 780f, 56f, y: -44f), "", 36f, UiPalette.inkSoft);
            boardLine.shrinkToFit = true;
            var boardNotice = Widgets.Panel("BoardNotice", RectTransform.At(0.5f, 1f, 840f, 210f, y: -150f), new Colour(20, 24, 48, 230), radius: 40f, blocksPointer: false);
            var boardSaid = Widgets.Label(boardNotice, "boardNoticeText", Widgets.Inset(40f, 16f), "", 38f, UiPalette.white);
            boardSaid.wrap = true;
            boardSaid.shrinkToFit = true;
            panel.Child(boardNotice);
            boardNotice.SetActive(false);
            root.With(new BoardResultView { line = boardLine, notice = boardNotice, noticeText = boardSaid });
            // Where the shared file went, over the stars for a while: they have had their moment. As
            // wide as the card allows, for the file's name is shown whole, its time to the hundredth.
            var shareNotice = ShareNoticeOn(panel, RectTransform.At(0.5f, 1f, 840f, 200f, y: -150f), shownFor: 5f);
            var shareView = new EndShareButton { button = share, notice = shareNotice };
            share.AddListener(shareView.Share);
            root.With(shareView);
        }
        root.Child(panel);

        menu.AddListener(() => game.GameControl.ResetGame(false));
        WireHelpRow(game, settings, help, instagram, twitter);
        // The missions this run took to their targets are announced here, once the run has been counted.
        root.With(new MissionAnnouncer { makeBanner = MissionBanner });
        root.With(new RunResultView { won = won, stars = starsControl, coins = earned, title = title });
        root.With(new RoadResultView { won = won, line = roadLine });
        root.With(new RunMapView { chart = map });

        return root.With(new EndGameScreen
        {
            scoreText = score, highScoreText = best, restartButton = again, menuButton = menu, shareButton = share,
            settingsButton = settings, howToPlayButton = help, instagramButton = instagram, twitterButton = twitter,
        });
    }

    // A won run's sections under its buttons: a chip for each (placed for the road's count as the
    // card opens; laid out here for the most a road has), the one where most time went marked, and
    // WATCH, which plays the run again from that section.
    static void SplitsRow(SceneObject root, SceneObject panel)
    {
        var strip = Widgets.Panel("Splits", RectTransform.At(0.5f, 1f, 800f, 180f, y: -1042f), new Colour(0, 0, 0, 10), radius: 24f, blocksPointer: false);
        var heading = Widgets.Label(strip, "splitsHeading", RectTransform.At(0f, 1f, 540f, 52f, x: 300f, y: -32f), "Against your best", 36f, UiPalette.inkSoft, TextAlign.Left);
        heading.shrinkToFit = true;
        var watch = Widgets.WideButton(strip, "watchSectionButton", RectTransform.At(1f, 1f, 200f, 52f, x: -122f, y: -32f), "WATCH", SplitsCardView.markedFill, IconShape.None, 34f);
        // The same for the caption of so low a button.
        var caption = watch.gameObject.GetComponentInChildren<Label>()!;
        caption.shrinkToFit = true;
        var box = caption.gameObject.GetComponent<RectTransform>()!;
        box.sizeDelta = new Vector2(box.sizeDelta.X, 44f);
        var view = new SplitsCardView { strip = strip, heading = heading, chips = new Image[RoadSplits.mostSections], figures = new Label[RoadSplits.mostSections] };
        for (int k = 0; k < RoadSplits.mostSections; k++)
        {
            var at = SplitsCardView.Place(k, RoadSplits.mostSections);
            var chip = Widgets.Panel("Section" + k, RectTransform.At(0.5f, 1f, SplitsCardView.chipWidth, SplitsCardView.chipHeight, x: at.X, y: at.Y), SplitsCardView.chipFill, radius: 12f, blocksPointer: false);
            // Kept off the chip's edges at every text size: a figure grown to its box's height would touch them.
            var figure = Widgets.Label(chip, "SectionFigure" + k, Widgets.Inset(4f, 4f), "+12.3", 36f, UiPalette.ink);
            figure.shrinkToFit = true;
            strip.Child(chip);
            view.chips[k] = chip.GetComponent<Image>()!;
            view.figures[k] = figure;
        }
        panel.Child(strip);
        watch.AddListener(engine => Game.Of(engine).GameControl.WatchThisRunFrom(view.worst));
        root.With(view);
    }

    // The banner that announces a mission this run completes: two parts that slide together.
    static SceneObject MissionBanner(string missionText)
    {
        var top = Widgets.Panel("Top", new RectTransform { anchoredPosition = new Vector2(-1300f, 0f), sizeDelta = new Vector2(700f, 90f), anchorMin = new Vector2(0.5f, 0.5f), anchorMax = new Vector2(0.5f, 0.5f), pivot = new Vector2(0.5f, 0f) },
            UiPalette.gold, radius: 30f, blocksPointer: false);
        Widgets.Label(top, "Heading", RectTransform.Fill(), "MISSION COMPLETE!", 48f, UiPalette.ink);
        // It shows over the end card: its own colour, and narrower than the card.
        var bottom = Widgets.Panel("Bottom", new RectTransform { anchoredPosition = new Vector2(1300f, 0f), sizeDelta = new Vector2(780f, 110f), anchorMin = new Vector2(0.5f, 0.5f), anchorMax = new Vector2(0.5f, 0.5f), pivot = new Vector2(0.5f, 1f) },
            UiPalette.secondary, radius: 30f, shadow: 10f, blocksPointer: false);
        var text = Widgets.Label(bottom, "Mission", RectTransform.Fill(16f), missionText, 50f, UiPalette.white);
        text.shrinkToFit = true;
        ColourMarks.Beside(bottom, text, RectTransform.At(0f, 0.5f, 78f, 78f, x: 62f), indent: 96f);
        return Widgets.Element("MissionBanner", RectTransform.At(0.5f, 0.5f, 800f, 220f, y: 420f))
            .Child(top).Child(bottom).With(new TaskText());
    }
}
