using System.Text;

/// <summary>
/// Every text of every screen and window, at the window shapes the game allows and at each text
/// size: big enough, inside its box and its card, and with enough contrast against what is behind it.
/// The layout is the window's own (<see cref="TextLayout"/>, with the packaged font's advances).
/// </summary>
public class ReadableTextTests
{
    public static readonly TheoryData<int, int> shapes = new() { { 360, 640 }, { 720, 1280 }, { 1280, 720 }, { 1920, 1080 }, { 3840, 2160 } };

    // Text over the 3D scene is checked against both ends of what the scene can show behind it:
    // white (a cloud, the sunlit road) and black (the lava's ground in shade).
    static readonly Colour[] sceneExtremes = { new(255, 255, 255), new(0, 0, 0) };

    // From this drawn size up, text counts as large and 3:1 is enough.
    const int largePixels = 24;

    [Theory]
    [MemberData(nameof(shapes))]
    public void Every_text_of_every_screen_is_big_enough_inside_its_card_and_stands_out_at_every_text_size(int width, int height)
    {
        using var game = HeadlessGame.Start(frames: 3, options: new EngineOptions { screenWidth = width, screenHeight = height });
        var faults = new StringBuilder();
        // The frame-rate counter's pill is checked with the screens.
        var templates = ScreenTemplates.All(game.services).Append(new Template("FrameRate", ScreenTemplates.FrameRateOverlay))
            .Append(new Template("Notices", ScreenTemplates.LinkNoticeOverlay)).ToArray();
        game.Preferences.showFrameRate = true;
        foreach (var size in Preferences.textSizes)
        {
            game.Preferences.textSize = size;
            game.Preferences.Apply(game.engine);
            foreach (var template in templates)
            {
                var shown = template.Instantiate(game.GameControl.UIParent);
                // The missions window is filled (and its buttons coloured) by the game as it opens.
                if (template.name == "Missions") game.GameControl.UpdateMissionsScreen(shown);
                // A share's notice, with a long folder and the longest file name a run gets.
                shown.GetComponentInChildren<ShareNotice>()?.Show(new RunShare.Outcome(true,
                    Path.Combine(UserFolders.home, "a folder with a long name", "Downloads", "Skyskipper-K7QM2X-599.98s (999).run"), ""));
                game.Frames(2);
                // The end card's title takes the words for how the run was lost; the longest must fit too.
                var texts = template.name == "EndGameLost"
                    ? Enum.GetValues<RunLoss>().Select(RunResultView.LossTitle).ToArray()
                    : new[] { (string?)null };
                // The longest words a rival race puts there: the end card's verdict, a rival's row, a refused file; and a road's row.
                if (template.name.StartsWith("EndGame")) shown.Find("roadText")!.GetComponent<Label>()!.text = GameControl.RivalVerdict(true, 5400, 5400);
                if (template.name == "Roads")
                {
                    shown.Find("roadRow0")!.SetActive(true);
                    shown.Find("roadRow0")!.GetComponentInChildren<Label>()!.text = RoadsWindow.RivalRow(KeptRun.InSeconds(default, 599.9f, Medal.Bronze, Array.Empty<RunSample>(), RunFile.version));
                    shown.Find("codeHint")!.GetComponent<Label>()!.text = "Time to beat 599.98 s: press RACE THIS ROAD";
                    // And the longest road row, with WATCH and SHARE beside it.
                    foreach (var name in new[] { "roadRow1", "watchRow1", "shareRow1" }) shown.Find(name)!.SetActive(true);
                    shown.Find("roadRow1")!.GetComponentInChildren<Label>()!.text = "K7QM2X   " + RoadsWindow.BestOf(new RoadEntry(new RoadCode(7), 599.9f, DateTime.UnixEpoch, Medal.Bronze));
                    // The longest words under the list: a road's attempts and wins, its targets, and the chart's word with no win.
                    var chart = shown.GetComponent<RoadTimesChart>()!;
                    chart.title.text = RoadTimesChart.Title(new RoadEntry(new RoadCode(7), 599.9f, DateTime.UnixEpoch, Medal.Bronze, attempts: int.MaxValue, times: new float[RoadRecords.timesKept]));
                    chart.targetsLine.text = RoadTimesChart.TargetsLine(new RoadTargets(35999, 35999, 35999));
                    chart.empty.text = "Your next wins on this road will show here";
                    chart.box.SetActive(true);
                    chart.empty.gameObject.SetActive(true);
                }
                // A won run's sections, as many as a road has, each with the widest figure; and a gate's notice.
                if (template.name == "EndGameWon")
                {
                    shown.Find("Splits")!.SetActive(true);
                    for (int k = 0; k < RoadSplits.mostSections; k++)
                    {
                        shown.Find("Section" + k)!.SetActive(true);
                        shown.Find("SectionFigure" + k)!.GetComponent<Label>()!.text = "+12.3";
                    }
                }
                if (template.name == "InGame")
                {
                    shown.Find("SplitNotice")!.SetActive(true);
                    shown.Find("SplitValue")!.GetComponent<Label>()!.text = "+10.00";
                    shown.Find("SplitHeading")!.GetComponent<Label>()!.text = "SPLIT 10";
                }
                // Today's board: the widest place there can be, and the board's longest words under the list; and the end card's refusal.
                if (template.name == "TodaysBoard")
                {
                    foreach (var name in new[] { "placeRow0", "watchPlace0" }) shown.Find(name)!.SetActive(true);
                    shown.Find("placeRow0")!.GetComponentInChildren<Label>()!.text = TodaysBoardWindow.PlaceLine(new BoardPlace(99999, "MMMMMMMMMMMMMMMM", 35999, ""));
                    shown.Find("boardSaid")!.GetComponent<Label>()!.text = "That run cannot be raced: the board sent another run than the one it lists";
                }
                if (template.name == "EndGameWon")
                {
                    shown.Find("boardText")!.SetActive(true);
                    shown.Find("boardText")!.GetComponent<Label>()!.text = "Board offline: it will be sent later";
                    shown.Find("BoardNotice")!.SetActive(true);
                    shown.Find("boardNoticeText")!.GetComponent<Label>()!.text = ("Not listed: " + string.Concat(Enumerable.Repeat("its inputs differ ", 10)))[..(BoardResultView.longestShown - 3)] + "...";
                }
                if (template.name == "DailyBoard") shown.Find("keyText")!.GetComponent<Label>()!.text = "Your key, copied for another machine: " + BoardKey.Make() + " (keep it to yourself)";
                if (template.name == "Notices")
                {
                    shown.Find("RivalNotice")!.SetActive(true);
                    shown.Find("RivalNoticeText")!.GetComponent<Label>()!.text = "That run cannot be raced: its time does not match its path";
                }
                // The run's hint in the longest words each set of hands can give it, over the road's targets.
                var hints = template.name == "InGame"
                    ? new[] { SteerHint.drag, SteerHint.Keys("Right Super", "Right Ctrl"), SteerHint.Pad("Right trigger", "Right bumper") }
                    : new[] { (string?)null };
                foreach (var title in texts)
                    foreach (var hint in hints)
                    {
                        if (title != null) shown.Find("Title")!.GetComponent<Label>()!.text = title;
                        if (hint != null) shown.Find("Hint")!.GetComponent<Label>()!.text = hint + "\n" + RunResultView.TargetsLine(new RoadTargets(35999, 35999, 35999));
                        Check(shown, $"{template.name} at {width}x{height}, text size {size}", width, height, faults);
                    }
                SceneObject.Destroy(shown);
                game.Frames(1);
            }
        }
        Assert.True(faults.Length == 0, faults.ToString());
    }

    static void Check(SceneObject screen, string where, int width, int height, StringBuilder faults)
    {
        var fit = UiFit.For(width, height);
        var drawn = new List<(Image image, (float left, float top, float right, float bottom) box)>();
        Walk(screen);

        void Walk(SceneObject o)
        {
            if (!o.activeInHierarchy) return;
            if (o.GetComponent<RectTransform>() is { } rt)
            {
                var (left, top, w, h) = fit.ToWindow(rt.rect);
                if (o.GetComponent<Image>() is { } image) drawn.Add((image, (left, top, left + w, top + h)));
                if (o.GetComponent<Label>() is { } label && !string.IsNullOrEmpty(label.text) && o.name != "TitleShadow")
                    CheckLabel(label, o, left, top, w, h);
            }
            foreach (var child in o.transform.Children) Walk(child.gameObject);
        }

        void CheckLabel(Label label, SceneObject o, float left, float top, float w, float h)
        {
            string name = $"{where}: '{label.text.Replace('\n', ' ')}' ({o.name})";
            int pixels = TextLayout.WantedPixels(label, fit.scale);
            var lines = TextLayout.Lines(label, ref pixels, w, h);
            if (TextLayout.LineHeight(pixels) < 12f || pixels < 12) faults.AppendLine($"{name}: drawn at {pixels} px");
            if (!TextLayout.Fits(lines, pixels, w, h)) faults.AppendLine($"{name}: leaves its box at {pixels} px");
            // The window's font holds the printable ASCII letters only; anything else shows as '?'.
            if (label.text.Any(c => c != '\n' && (c < ' ' || c > '~'))) faults.AppendLine($"{name}: a character the font cannot draw");

            // Where the letters are: each line placed in the box as the window places it.
            float blockHeight = lines.Count * TextLayout.LineHeight(pixels);
            float textTop = top + (h - blockHeight) / 2f, textBottom = textTop + blockHeight;
            float textLeft = float.MaxValue, textRight = float.MinValue;
            foreach (var line in lines)
            {
                float lineWidth = TextLayout.Measure(line, pixels);
                float x = label.align switch
                {
                    TextAlign.Left => left,
                    TextAlign.Right => left + w - lineWidth,
                    _ => left + (w - lineWidth) / 2f,
                };
                textLeft = MathF.Min(textLeft, x);
                textRight = MathF.Max(textRight, x + lineWidth);
            }
            float centreX = (textLeft + textRight) / 2f, centreY = (textTop + textBottom) / 2f;

            // What is behind: every panel drawn before the text under its middle, bottom to top.
            var behind = drawn.Where(d => d.box.left <= centreX && centreX <= d.box.right && d.box.top <= centreY && centreY <= d.box.bottom).ToList();
            if (behind.Count == 0)
            {
                faults.AppendLine($"{name}: over the 3D scene with no panel of its own");
                return;
            }
            var card = behind[^1];
            // Clear of the card's edges, and of its rounded ends where it is a pill.
            float radius = MathF.Min(card.image.cornerRadius * fit.scale, (card.box.bottom - card.box.top) / 2f);
            float side = 2f + 0.3f * radius;
            if (textLeft < card.box.left + side || textRight > card.box.right - side || textTop < card.box.top + 1f || textBottom > card.box.bottom - 1f)
                faults.AppendLine($"{name}: touches or leaves its card {card.image.gameObject.name}");
            // Nothing drawn over the card but under the text may cut through the letters.
            foreach (var (image, box) in drawn.Skip(drawn.IndexOf(card) + 1))
            {
                bool overlaps = box.left < textRight && box.right > textLeft && box.top < textBottom && box.bottom > textTop;
                bool holds = box.left <= textLeft && box.right >= textRight && box.top <= textTop && box.bottom >= textBottom;
                if (overlaps && !holds && image.colour.a > 0) faults.AppendLine($"{name}: crosses the edge of {image.gameObject.name}");
            }

            double needed = pixels >= largePixels ? 3.0 : 4.5;
            double worst = double.MaxValue;
            foreach (var scene in sceneExtremes)
            {
                var back = scene;
                foreach (var (image, _) in behind) back = Over(image.colour, back);
                worst = Math.Min(worst, Contrast(Over(label.colour, back), back));
            }
            if (worst < needed) faults.AppendLine($"{name}: contrast {worst:0.00}:1 (needs {needed}:1) at {pixels} px");
        }
    }

    // A translucent colour over an opaque one, blended as the window blends them.
    internal static Colour Over(Colour top, Colour under)
    {
        float a = top.a / 255f;
        byte Mix(byte t, byte u) => (byte)MathF.Round(t * a + u * (1f - a));
        return new Colour(Mix(top.r, under.r), Mix(top.g, under.g), Mix(top.b, under.b));
    }

    // The relative luminance of the web's contrast guidelines.
    static double Luminance(Colour c)
    {
        static double Channel(byte v)
        {
            double s = v / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
    }

    internal static double Contrast(Colour a, Colour b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void The_contrast_measure_gives_the_known_ratios()
    {
        Assert.Equal(21.0, Contrast(new Colour(0, 0, 0), new Colour(255, 255, 255)), 2);
        Assert.Equal(1.0, Contrast(new Colour(90, 90, 90), new Colour(90, 90, 90)), 3);
        // The grey at which white text just reaches 4.5:1.
        Assert.Equal(4.54, Contrast(new Colour(255, 255, 255), new Colour(118, 118, 118)), 2);
    }

    [Fact]
    public void The_font_metrics_come_from_the_packaged_font_and_measure_as_it_draws()
    {
        var metrics = TextLayout.metricsOfFont;
        Assert.NotSame(FontMetrics.Estimate, metrics);
        // DejaVu Sans Bold: a wide capital W, a narrow i, and one space per letter gap.
        Assert.True(metrics.Measure("W", 100f, 0f) > 2.5f * metrics.Measure("i", 100f, 0f));
        Assert.Equal(metrics.Measure("ab", 40f, 0f) + 3f, metrics.Measure("ab", 40f, 3f), 3);
        Assert.Equal(2f * metrics.Measure("PLAY", 30f, 0f), metrics.Measure("PLAY", 60f, 0f), 3);
    }
}
