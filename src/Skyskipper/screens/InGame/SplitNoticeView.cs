/// <summary>
/// The gate just passed, under the clock for a few seconds of the run: the gap there to what the
/// run races (the best run, or the rival), green ahead and red behind, or the section's time where
/// nothing is raced. It goes by the run's ticks, so the pause menu holds it.
/// </summary>
public sealed class SplitNoticeView : GameComponent
{
    public SceneObject pill = null!;
    public Label heading = null!;
    public Label value = null!;

    /// <summary>How long a gate's notice stays.</summary>
    public const int showTicks = 3 * Time.tickRate;

    // The same colours as the clock's gap, over the same dark readout.
    static readonly Colour ahead = Colour.Hex(0x7CF29C), behind = Colour.Hex(0xFF8A8A);

    // Made once: a notice writes no new text in the run's ticks.
    static readonly string[] headings = Enumerable.Range(1, RoadSplits.mostSections).Select(k => "SPLIT " + Numbers.Whole(k)).ToArray();
    const string finishHeading = "FINISH";

    int shownTick = int.MinValue;

    protected internal override void OnUpdate()
    {
        var game = GameControl;
        var run = game.run;
        int since = run.ticks - game.splits.noticeTick;
        bool showing = game.splits.noticeTick != int.MinValue && since >= 0 && since < showTicks && run.stage is RunPhase.Running or RunPhase.Finishing;
        if (pill.activeSelf != showing) pill.SetActive(showing);
        if (!showing || shownTick == game.splits.noticeTick) return;
        shownTick = game.splits.noticeTick;
        int gate = game.splits.noticeGate;
        heading.text = gate == AreaControl.splits.Length - 1 ? finishHeading : headings[Math.Min(gate, headings.Length - 1)];
        if (game.splits.noticeGap is int gap)
        {
            value.text = Numbers.GapFigure(gap);
            value.colour = value.text[0] == '-' ? ahead : value.text[0] == '+' ? behind : UiPalette.white;
        }
        else
        {
            value.text = Numbers.Time(game.splits.noticeSection);
            value.colour = UiPalette.white;
        }
    }
}
