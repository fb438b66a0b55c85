/// <summary>
/// The won end card's word from the daily board on the run just won: "Sending…" while it goes, then
/// its place ("#12 of 340 today") or that it waits in the outbox, on the card's top line; why the
/// board did not list it (or why it was not sent) in a notice over the stars, which have had their
/// moment by then, for a reason takes more words than the line holds. Nothing at all when the run
/// sent nothing (no board set, another road).
/// </summary>
public sealed class BoardResultView : GameComponent
{
    public Label line = null!;
    public SceneObject notice = null!;
    public Label noticeText = null!;

    /// <summary>The most of a reason the notice shows; the log has all of it.</summary>
    public const int longestShown = 120;

    BoardSending? shownRun;
    bool shownAnswer, shownOnce;

    protected internal override void OnStart() => Show();

    // The answer comes on a later tick than the card: the line follows it, and is rebuilt only when it changes.
    protected internal override void OnUpdate() => Show();

    void Show()
    {
        var board = BoardControl;
        var run = board.lastRun;
        bool answered = run is { underWay: false };
        if (shownOnce && run == shownRun && answered == shownAnswer) return;
        shownOnce = true;
        shownRun = run;
        shownAnswer = answered;
        string text = board.EndCardLine();
        bool inWords = run?.answer is { outcome: BoardSendOutcome.Refused or BoardSendOutcome.NotSent };
        line.text = inWords ? "" : text;
        line.gameObject.SetActive(!inWords && text.Length > 0);
        noticeText.text = text.Length > longestShown ? text[..(longestShown - 3)] + "..." : text;
        notice.SetActive(inWords);
    }
}
