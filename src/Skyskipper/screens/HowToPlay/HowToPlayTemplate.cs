/// <summary>The How to play window: the game in seven steps, each with its icon.</summary>
public static class HowToPlayTemplate
{
    /// <summary>
    /// Builds the window's tree from its code alone and returns the root with its HowToPlayScreen
    /// attached; the out values of Widgets.Window give the panel the rows hang on and the close
    /// button.
    /// </summary>
    public static SceneObject Build(Game game)
    {
        var root = Widgets.Window("HowToPlay", 920f, 1720f, "HOW TO PLAY", out var panel, out var close);
        // Array order is the order down the window. The words are literals, so the 1.3 s and the
        // keys named here do not follow a changed rule or binding and must be edited along with
        // it.
        var steps = new (IconShape icon, Colour colour, string text)[]
        {
            (IconShape.Hand, UiPalette.secondary, "Drag left and right to steer your runner down the road."),
            (IconShape.Balloon, Palette.balloonRed, "Steer off the edge to glide; a balloon goes every 1.3 s. The mark shows where you land: green is safe, red ends the run."),
            (IconShape.Star, UiPalette.gold, "Grab the balloons along the road; the ghosts take them if they get there first. Run or glide into a ghost to burst it!"),
            (IconShape.Close, UiPalette.primary, "Touch the lava far below, stay in the air too long without balloons, or land hard after gliding without any, and the run is over."),
            (IconShape.Trophy, UiPalette.good, "Reach the finish to win. Win fast for silver or gold. A run left from the pause menu counts for nothing."),
            (IconShape.Play, UiPalette.secondary, "Glide across bends to save time: violet marks show where. Press S (pad: right bumper) to let a balloon go and land sooner."),
            (IconShape.Gear, UiPalette.quiet, "Keys or a gamepad: Left/Right, A/D or the stick steer, R tries again (change them in Settings). Enter presses, Esc goes back."),
        };
        // The paragraphs read as one text: at a large text size they shrink together, to the size the longest fits.
        var paragraphs = new LabelRow();
        for (int i = 0; i < steps.Length; i++)
        {
            // Rows step down by 200, the labels' own height, so neighbours meet without
            // overlapping: the first is at -270, the seventh at -1470. An eighth would be at
            // -1670, too low for its 200 in a window 1720 high.
            float y = -270f - i * 200f;
            var (icon, colour, text) = steps[i];
            // A radius of 75 is half the 150 side, which makes the tinted backing a circle.
            panel.Child(Widgets.Panel("StepIcon" + i, RectTransform.At(0f, 1f, 150f, 150f, x: 140f, y: y), colour.WithAlpha(40), radius: 75f, blocksPointer: false)
                .Child(Widgets.Element("Icon", RectTransform.Fill(30f)).With(new Icon(icon, colour))));
            var label = Widgets.Label(panel, "Step" + i, RectTransform.At(0f, 1f, 640f, 200f, x: 560f, y: y), text, 42f, UiPalette.ink, TextAlign.Left);
            label.wrap = true;
            label.shrinkToFit = true;
            paragraphs.Add(label);
        }
        // The handler captures root, so the button closes this very window.
        close.AddListener(() => game.GameControl.CloseWindow(root));
        return root.With(new HowToPlayScreen { closeButton = close });
    }
}
