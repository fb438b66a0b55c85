using static ScreenParts;

/// <summary>The Roads window: a code to type or paste, the road of the day, the gold runner, the player's roads and their times.</summary>
public static class RoadsTemplate
{
    public static SceneObject Build(Game game)
    {
        var root = Widgets.Window("Roads", 1040f, 1830f, "ROADS", out var panel, out var close);
        // A text field: it takes the typing while it has the focus (a click gives it, as do the arrows).
        var fieldButton = new Button { isTextField = true };
        var field = Widgets.Panel("CodeField", RectTransform.At(0.5f, 1f, 560f, 120f, x: -120f, y: -260f), new Colour(226, 231, 240), radius: 30f, blocksPointer: false).With(fieldButton);
        var typed = Widgets.Label(field, "codeText", RectTransform.Fill(20f), "", 64f, UiPalette.ink);
        panel.Child(field);
        var paste = Widgets.WideButton(panel, "pasteButton", RectTransform.At(0.5f, 1f, 220f, 120f, x: 290f, y: -260f), "PASTE", UiPalette.quiet, IconShape.None, 40f);
        var hint = Widgets.Label(panel, "codeHint", RectTransform.At(0.5f, 1f, 960f, 60f, y: -360f), "Type or paste a road code", 38f, UiPalette.inkSoft);
        var race = Widgets.WideButton(panel, "raceCodeButton", RectTransform.At(0.5f, 1f, 470f, 120f, x: -245f, y: -470f), "RACE THIS ROAD", UiPalette.primary, IconShape.Play, 46f);
        var day = Widgets.WideButton(panel, "roadsDayButton", RectTransform.At(0.5f, 1f, 470f, 110f, x: -245f, y: -610f), "ROAD OF THE DAY", UiPalette.secondary, IconShape.Star, 40f);
        // Beside them, the gold runner of the code typed, else of the road of the row the player is on.
        var raceGold = GoldButton(panel, "raceGoldButton", RectTransform.At(0.5f, 1f, 470f, 120f, x: 245f, y: -470f), 36f);
        var watchGold = GoldButton(panel, "watchGoldButton", RectTransform.At(0.5f, 1f, 470f, 110f, x: 245f, y: -610f), 36f, watches: true);
        raceGold.window = watchGold.window = root;
        // Under the road of the day, its board: everyone's times on it today. The list's title keeps the rest of the row;
        // the button sits over the rows' own column, so that the focus walks from the road of the day through it to the list.
        var todaysBoard = Widgets.WideButton(panel, "todaysBoardButton", RectTransform.At(0.5f, 1f, 380f, 84f, x: -290f, y: -730f), "TODAY'S BOARD", UiPalette.secondary, IconShape.None, 38f);
        todaysBoard.gameObject.GetComponentInChildren<Label>()!.shrinkToFit = true;
        todaysBoard.AddListener(() => game.GameControl.OpenTodaysBoard());
        var listTitle = Widgets.Label(panel, "listTitle", RectTransform.At(0.5f, 1f, 560f, 90f, x: 200f, y: -730f), "Your roads, newest first", 40f, UiPalette.inkSoft);
        listTitle.shrinkToFit = true;
        listTitle.wrap = true;
        var rows = new List<(Button button, Label label)>();
        var watchButtons = new List<Button>();
        var shares = new List<Button>();
        for (int k = 0; k < RoadsWindow.rowsShown; k++)
        {
            // Each row leaves room on its right for WATCH (a won road) and SHARE (a road with a kept run).
            var row = Widgets.WideButton(panel, "roadRow" + k, RectTransform.At(0.5f, 1f, 560f, 96f, x: -210f, y: -830f - k * 110f), "", UiPalette.secondary.WithAlpha(40), IconShape.None, 40f, sound: Widgets.Sounds.menu);
            var label = row.gameObject.GetComponentInChildren<Label>()!;
            label.colour = UiPalette.ink;
            label.shrinkToFit = true;
            // A small window takes a row's time and medal to a second line rather than below the
            // smallest text; the box keeps the two lines clear of the pill's edges.
            label.wrap = true;
            var box = label.gameObject.GetComponent<RectTransform>()!;
            box.sizeDelta = new Vector2(box.sizeDelta.X, 90f);
            rows.Add((row, label));
            // The road's kept best run, watched again, or shared with a friend.
            var watch = Widgets.WideButton(panel, "watchRow" + k, RectTransform.At(0.5f, 1f, 200f, 96f, x: 180f, y: -830f - k * 110f), "WATCH", UiPalette.secondary, IconShape.None, 34f);
            watch.gameObject.GetComponentInChildren<Label>()!.shrinkToFit = true;
            watchButtons.Add(watch);
            var share = Widgets.WideButton(panel, "shareRow" + k, RectTransform.At(0.5f, 1f, 200f, 96f, x: 390f, y: -830f - k * 110f), "SHARE", UiPalette.secondary, IconShape.None, 34f);
            share.gameObject.GetComponentInChildren<Label>()!.shrinkToFit = true;
            shares.Add(share);
        }
        hint.shrinkToFit = true;
        // Where a shared run went, over the code field for a while: the list it was shared from stays in view.
        var notice = ShareNoticeOn(panel, RectTransform.At(0.5f, 1f, 840f, 300f, y: -365f), shownFor: 5f);
        var dayCaption = day.gameObject.GetComponentInChildren<Label>()!;
        dayCaption.shrinkToFit = true;
        dayCaption.wrap = true;
        // Under the list: the road of the row the player is on, its attempts, and its last times against its targets.
        var chartTitle = Widgets.Label(panel, "chartTitle", RectTransform.At(0.5f, 1f, 960f, 56f, y: -1478f), "", 38f, UiPalette.ink);
        chartTitle.shrinkToFit = true;
        var chart = new LineChart();
        var chartPanel = Widgets.Panel("TimesChart", RectTransform.At(0.5f, 1f, 960f, 200f, y: -1628f), new Colour(0, 0, 0, 14), radius: 24f, blocksPointer: false)
            .Child(Widgets.Element("Chart", RectTransform.Fill(12f)).With(chart));
        panel.Child(chartPanel);
        var chartEmpty = Widgets.Label(chartPanel, "chartEmpty", RectTransform.Fill(20f), "", 36f, UiPalette.inkSoft);
        chartEmpty.shrinkToFit = true;
        var chartTargets = Widgets.Label(panel, "chartTargets", RectTransform.At(0.5f, 1f, 960f, 48f, y: -1768f), "", 34f, UiPalette.inkSoft);
        chartTargets.shrinkToFit = true;
        var timesChart = new RoadTimesChart { chart = chart, box = chartPanel, title = chartTitle, empty = chartEmpty, targetsLine = chartTargets };
        close.AddListener(() => game.GameControl.CloseWindow(root));
        var window = new RoadsWindow { field = fieldButton, typedText = typed, hint = hint, raceButton = race, pasteButton = paste, dayButton = day, listTitle = listTitle, rows = rows, watchButtons = watchButtons, shareButtons = shares, shareNotice = notice, timesChart = timesChart };
        raceGold.road = watchGold.road = window.GoldRunnerRoad;
        return root.With(timesChart).With(window).With(raceGold).With(watchGold);
    }
}
