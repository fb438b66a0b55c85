/// <summary>
/// A won run's sections on its end card, in road order: each one's time against what the run raced
/// (the best run, or the rival) as a gap, or its time alone where nothing was raced. The section
/// where most time went (against what was raced, or the slowest) is filled in the colour of the
/// WATCH beside the row, which plays the run again from that section's start; the heading gives that
/// section's time beside the best run's and the gold runner's (against a rival, it names the rival).
/// </summary>
public sealed class SplitsCardView : GameComponent
{
    public SceneObject strip = null!;
    public Label heading = null!;
    public Image[] chips = Array.Empty<Image>();
    public Label[] figures = Array.Empty<Label>();

    /// <summary>The section WATCH starts at: where most time went; -1 before the card is filled.</summary>
    public int worst { get; private set; } = -1;

    public const int columns = 5;
    public const float chipWidth = 150f, chipHeight = 52f, chipGap = 8f;
    /// <summary>The rows' heights in the strip, from its top: under the heading and WATCH, then a second row.</summary>
    public const float firstRow = -90f, secondRow = -148f;

    public static readonly Colour chipFill = new(0, 0, 0, 16);
    public static readonly Colour markedFill = UiPalette.secondary;
    // Darker than the interface's green and red, to read as small figures on the pale chips.
    public static readonly Colour aheadInk = Colour.Hex(0x0B6650), behindInk = Colour.Hex(0xA8321C);

    /// <summary>Where chip <paramref name="k"/> of <paramref name="count"/> stands in the strip: two rows, each centred.</summary>
    public static Vector2 Place(int k, int count)
    {
        int row = k / columns, inRow = row == 0 ? Math.Min(count, columns) : count - columns;
        float x = (k % columns - (inRow - 1) / 2f) * (chipWidth + chipGap);
        return new Vector2(x, row == 0 ? firstRow : secondRow);
    }

    /// <summary>
    /// The marked section's time beside the best run's and the gold runner's, where either is known:
    /// "Section 4: 12.3 s, best 11.9, gold 11.2"; null where neither is. Those are what a player sets
    /// out to beat; the chips already give the gap to whichever was raced.
    /// </summary>
    public static string? Beside(int section, IReadOnlyList<int> mine, IReadOnlyList<int> best, IReadOnlyList<int> gold)
    {
        if (section < 0 || section >= mine.Count || (best.Count != mine.Count && gold.Count != mine.Count)) return null;
        var text = new System.Text.StringBuilder("Section ").Append(section + 1).Append(": ").Append(Numbers.ShortTimeFigure(GameControl.SectionTicks(mine, section))).Append(" s");
        if (best.Count == mine.Count) text.Append(", best ").Append(Numbers.ShortTimeFigure(GameControl.SectionTicks(best, section)));
        if (gold.Count == mine.Count) text.Append(", gold ").Append(Numbers.ShortTimeFigure(GameControl.SectionTicks(gold, section)));
        return text.ToString();
    }

    protected internal override void OnStart()
    {
        var game = GameControl;
        var mine = game.splits.splitTicks;
        var raced = game.splits.racedSplitTicks;
        int count = mine.Count;
        // Only a run that passed every gate, the finish's too, has its sections to show.
        if (!game.run.won || count == 0 || count != AreaControl.splits.Length || count > chips.Length)
        {
            strip.SetActive(false);
            return;
        }
        bool against = raced.Length == count;
        string label = !against ? "Section times" : game.splits.splitsAgainstRival ? (game.run.rivalIsGoldRunner ? "Against the gold runner" : "Against the rival") : "Against your best";
        worst = GameControl.WorstSection(mine, against ? raced : Array.Empty<int>());
        // Against a rival the chips' gaps are the rival's, and the heading says so; otherwise the
        // marked section's time beside the best run's and the gold runner's says what the gaps mean.
        heading.text = game.splits.splitsAgainstRival && !game.run.rivalIsGoldRunner ? label : Beside(worst, mine, game.splits.BestSplitTicks(), game.splits.GoldSplitTicks()) ?? label;
        for (int k = 0; k < chips.Length; k++)
        {
            bool shown = k < count;
            chips[k].gameObject.SetActive(shown);
            if (!shown) continue;
            chips[k].gameObject.GetComponent<RectTransform>()!.anchoredPosition = Place(k, count);
            int section = GameControl.SectionTicks(mine, k);
            var figure = figures[k];
            figure.text = against ? Numbers.ShortGapFigure(section - GameControl.SectionTicks(raced, k)) : Numbers.ShortTimeFigure(section);
            bool marked = k == worst;
            chips[k].colour = marked ? markedFill : chipFill;
            figure.colour = marked ? UiPalette.white : !against ? UiPalette.ink : figure.text[0] == '-' ? aheadInk : figure.text[0] == '+' ? behindInk : UiPalette.ink;
        }
    }
}
