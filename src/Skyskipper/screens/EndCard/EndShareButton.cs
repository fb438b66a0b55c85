/// <summary>SHARE on the end screen of a won run: the run just ended goes to a file once; a second press says where again.</summary>
public sealed class EndShareButton : GameComponent
{
    public Button button = null!;
    public ShareNotice notice = null!;
    RunShare.Outcome? done;

    public void Share()
    {
        var game = GameControl;
        if (done is { shared: true } kept)
        {
            Clipboard.text = RunShare.ChallengeLine(game.run.road, game.inGameTracker.ticksSurvived);
            notice.Show(kept);
            return;
        }
        done = RunShare.Share(engine, game.ThisRun());
        notice.Show(done.Value);
    }
}
