/// <summary>The pieces that more than one screen's template builds.</summary>
public static class ScreenParts
{
    // Dark enough that a ghost passing behind the title does not show through its letters.
    public static readonly Colour titlePlate = new(20, 24, 48, 252);

    public static SceneObject Screen(string name) => Widgets.Element(name, RectTransform.Fill());

    // A button for a road's gold runner: its caption follows where the gold runner stands.
    public static GoldRunnerButton GoldButton(SceneObject parent, string name, RectTransform rect, float textSize, bool watches = false)
    {
        var button = Widgets.WideButton(parent, name, rect, watches ? GoldRunnerButton.watchCaption : GoldRunnerButton.raceCaption, UiPalette.goldRunner, watches ? IconShape.Play : IconShape.Trophy, textSize);
        var caption = button.gameObject.Find("Caption")!.GetComponent<Label>()!;
        // Two lines where one would be too small to read: "RACE THE / GOLD RUNNER".
        caption.shrinkToFit = true;
        caption.wrap = true;
        return new GoldRunnerButton { button = button, caption = caption, face = button.gameObject.GetComponent<Image>()!, watches = watches };
    }

    // The social and help buttons that the pause menu and the end screens share.
    public static (Button settings, Button help, Button instagram, Button twitter) HelpRow(SceneObject panel, float y)
    {
        var colour = UiPalette.secondary;
        return (
            Widgets.RoundButton(panel, "settingsButton", RectTransform.At(0.5f, 0f, 130f, 130f, x: -270f, y: y), IconShape.Gear, colour, UiPalette.white, sound: Widgets.Sounds.open),
            Widgets.RoundButton(panel, "howToPlayButton", RectTransform.At(0.5f, 0f, 130f, 130f, x: -90f, y: y), IconShape.Question, colour, UiPalette.white, sound: Widgets.Sounds.open),
            Widgets.RoundButton(panel, "instagramButton", RectTransform.At(0.5f, 0f, 130f, 130f, x: 90f, y: y), IconShape.Camera, UiPalette.quiet, UiPalette.white),
            Widgets.RoundButton(panel, "twitterButton", RectTransform.At(0.5f, 0f, 130f, 130f, x: 270f, y: y), IconShape.Bird, UiPalette.quiet, UiPalette.white));
    }

    public static void WireHelpRow(Game game, Button settings, Button help, Button instagram, Button twitter)
    {
        settings.AddListener(() => game.GameControl.OpenScreen(Windows.Settings));
        help.AddListener(() => game.GameControl.OpenScreen(Windows.HowToPlay));
        instagram.AddListener(() => game.GameControl.OpenInstagram());
        twitter.AddListener(() => game.GameControl.OpenTwitter());
    }

    // A pill with the road's code; pressing it copies the code.
    public static Button RoadCodeButton(SceneObject panel, float y, float x = 0f, float width = 480f)
    {
        var button = Widgets.WideButton(panel, "roadCodeButton", RectTransform.At(0.5f, 1f, width, 90f, x: x, y: y), "ROAD", UiPalette.quiet, IconShape.None, 42f, sound: Widgets.Sounds.none);
        button.gameObject.With(new RoadCodeButton { button = button, label = button.gameObject.GetComponentInChildren<Label>()! });
        return button;
    }

    // A dark pill of three lines, hidden until a run is shared: the folder, the file, the clipboard's line.
    public static ShareNotice ShareNoticeOn(SceneObject panel, RectTransform rect, float shownFor)
    {
        // Opaque: what it covers for a while (the stars, the code field) must not show through its text.
        var pill = Widgets.Panel("ShareNotice", rect, new Colour(20, 24, 48), radius: 36f, blocksPointer: false);
        float width = rect.sizeDelta.X - 48f, third = (rect.sizeDelta.Y - 24f) / 3f;
        Label Line(string name, int k)
        {
            var label = Widgets.Label(pill, name, RectTransform.At(0.5f, 1f, width, third, y: -12f - third * (k + 0.5f)), "", 36f, UiPalette.white);
            label.shrinkToFit = true;
            return label;
        }
        var notice = new ShareNotice { pill = pill, where = Line("shareWhere", 0), file = Line("shareFile", 1), line = Line("shareLine", 2), shownFor = shownFor };
        pill.SetActive(false);
        panel.Child(pill);
        panel.With(notice);
        return notice;
    }
}
