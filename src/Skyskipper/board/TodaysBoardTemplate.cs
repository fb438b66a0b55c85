/// <summary>The Today's board window: the top ten of the road of the day and the player's own place, each raceable as a rival and watchable.</summary>
public static class TodaysBoardTemplate
{
    static GameControl Flow => GameControl.Instance;

    public static SceneObject Build()
    {
        var root = Widgets.Window("TodaysBoard", 1040f, 1760f, "TODAY'S BOARD", out var panel, out var close);
        var heading = Widgets.Label(panel, "boardHeading", RectTransform.At(0.5f, 1f, 900f, 100f, y: -222f), "", 40f, UiPalette.inkSoft);
        heading.wrap = true;
        heading.shrinkToFit = true;
        var window = new TodaysBoardWindow { heading = heading };
        for (int k = 0; k < TodaysBoardWindow.rowsShown; k++)
        {
            float y = -330f - k * 112f;
            var row = Widgets.Panel("placeRow" + k, RectTransform.At(0.5f, 1f, 600f, 96f, x: -190f, y: y), UiPalette.secondary.WithAlpha(40), radius: 48f, blocksPointer: false);
            var label = Widgets.Label(row, "placeText" + k, Widgets.Inset(34f, 6f), "", 40f, UiPalette.ink, TextAlign.Left);
            label.shrinkToFit = true;
            panel.Child(row);
            var race = Widgets.WideButton(panel, "racePlace" + k, RectTransform.At(0.5f, 1f, 170f, 96f, x: 210f, y: y), "RACE", UiPalette.primary, IconShape.None, 34f);
            race.gameObject.GetComponentInChildren<Label>()!.shrinkToFit = true;
            var watch = Widgets.WideButton(panel, "watchPlace" + k, RectTransform.At(0.5f, 1f, 170f, 96f, x: 395f, y: y), "WATCH", UiPalette.secondary, IconShape.None, 34f);
            watch.gameObject.GetComponentInChildren<Label>()!.shrinkToFit = true;
            int place = k;
            race.AddListener(() => window.Race(place));
            watch.AddListener(() => window.Watch(place));
            window.rows.Add((row, label, race, watch));
        }
        var said = Widgets.Label(panel, "boardSaid", RectTransform.At(0.5f, 0f, 900f, 120f, y: 105f), "", 38f, UiPalette.ink);
        said.wrap = true;
        said.shrinkToFit = true;
        window.said = said;
        close.AddListener(() => Flow.CloseWindow(root));
        return root.With(window);
    }
}
