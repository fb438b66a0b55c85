/// <summary>
/// The won end card's word from the daily board on the run just won: "Sending…" while it goes, then
/// its place ("#12 of 340 today"), why the board did not list it, or that it waits in the outbox.
/// Nothing at all when the run sent nothing (no board set, another road).
/// </summary>
public sealed class BoardResultView : Component
{
    public Label line = null!;
    BoardSending? shownRun;
    bool shownAnswer, shownOnce;

    protected internal override void OnStart() => Show();

    // The answer comes on a later tick than the card: the line follows it, and is rebuilt only when it changes.
    protected internal override void OnUpdate() => Show();

    void Show()
    {
        var board = BoardControl.Instance;
        var run = board.lastRun;
        bool answered = run is { underWay: false };
        if (shownOnce && run == shownRun && answered == shownAnswer) return;
        shownOnce = true;
        shownRun = run;
        shownAnswer = answered;
        string text = board.EndCardLine();
        line.text = text;
        line.gameObject.SetActive(text.Length > 0);
    }
}
