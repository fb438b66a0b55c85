/// <summary>The Today's board window: the top ten of the road of the day and the player's own place, each raced at a press, WATCH beside it.</summary>
public static class TodaysBoardTemplate
{
    public static SceneObject Build(Game game)
    {
        var root = Widgets.Window("TodaysBoard", 1040f, 1790f, "TODAY'S BOARD", out var panel, out var close);
        var heading = Widgets.Label(panel, "boardHeading", RectTransform.At(0.5f, 1f, 900f, 100f, y: -222f), "", 40f, UiPalette.inkSoft);
        heading.wrap = true;
        heading.shrinkToFit = true;
        var window = new TodaysBoardWindow { heading = heading };
        for (int k = 0; k < TodaysBoardWindow.rowsShown; k++)
        {
            float y = -335f - k * 116f;
            // A place is raced as a road of the Roads window is: a press on its row.
            var row = Widgets.WideButton(panel, "placeRow" + k, RectTransform.At(0.5f, 1f, 740f, 104f, x: -130f, y: y), "", UiPalette.secondary.WithAlpha(40), IconShape.None, 40f);
            var label = row.gameObject.GetComponentInChildren<Label>()!;
            label.colour = UiPalette.ink;
            label.shrinkToFit = true;
            // A long name takes its time to a second line rather than below the smallest text.
            label.wrap = true;
            var watch = Widgets.WideButton(panel, "watchPlace" + k, RectTransform.At(0.5f, 1f, 220f, 104f, x: 375f, y: y), "WATCH", UiPalette.secondary, IconShape.None, 36f);
            watch.gameObject.GetComponentInChildren<Label>()!.shrinkToFit = true;
            int place = k;
            row.AddListener(() => window.Race(place));
            watch.AddListener(() => window.Watch(place));
            window.rows.Add((row, label, watch));
        }
        var said = Widgets.Label(panel, "boardSaid", RectTransform.At(0.5f, 0f, 900f, 120f, y: 90f), "", 38f, UiPalette.ink);
        said.wrap = true;
        said.shrinkToFit = true;
        window.said = said;
        close.AddListener(() => game.GameControl.CloseWindow(root));
        return root.With(window);
    }
}
