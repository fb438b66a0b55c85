/// <summary>
/// On the main menu, a plain line when this copy plays without saving: another copy holds the data
/// folder, or the folder cannot be written. The console and the log say it too; the player reads
/// the window.
/// </summary>
public sealed class SavingNotice : GameComponent
{
    public Label label = null!;
    public SceneObject pill = null!;

    public static string? TextFor(NotSaving why) => why switch
    {
        NotSaving.AnotherCopy => "Another copy of Skyskipper is open: progress is not being saved",
        NotSaving.FolderUnwritable => "The data folder cannot be written: progress is not being saved",
        NotSaving.LockUnusable => "The data folder's lock cannot be used: progress is not being saved",
        _ => null,
    };

    protected internal override void OnCreate()
    {
        var text = TextFor(Storage.notSaving);
        pill.SetActive(text != null);
        if (text != null) label.text = text;
    }
}

/// <summary>
/// A line over whatever screen is shown for a few seconds, then faded out, each time it is asked
/// for again.
/// </summary>
public abstract class FadingNotice : GameComponent
{
    const float fadeFor = 0.6f;

    public Label label = null!;
    public Image pill = null!;
    float shownFor = float.PositiveInfinity;
    byte labelAlpha, pillAlpha;

    /// <summary>Seconds it is shown whole, before it fades.</summary>
    protected abstract float showFor { get; }

    public bool isShowing => pill.gameObject.activeSelf;

    protected internal override void OnCreate()
    {
        labelAlpha = label.colour.a;
        pillAlpha = pill.colour.a;
    }

    /// <summary>True when it has been asked for since the last frame (and its text set, where that changes).</summary>
    protected abstract bool AskedAgain();

    /// <summary>True when what it says no longer holds (the screen it spoke of is gone): it fades out at once.</summary>
    protected virtual bool Outlived() => false;

    protected internal override void OnUpdate()
    {
        if (AskedAgain()) shownFor = 0f;
        else if (shownFor < showFor && Outlived()) shownFor = showFor;
        bool show = shownFor < showFor + fadeFor;
        if (pill.gameObject.activeSelf != show) pill.gameObject.SetActive(show);
        if (!show) return;
        shownFor += Time.unscaledDeltaTime;
        float alpha = 1f - Math.Clamp((shownFor - showFor) / fadeFor, 0f, 1f);
        label.colour = label.colour.WithAlpha((byte)(labelAlpha * alpha));
        pill.colour = pill.colour.WithAlpha((byte)(pillAlpha * alpha));
    }
}

/// <summary>"Could not open the browser", each time a link the player asked for could not be opened.</summary>
public sealed class LinkNotice : FadingNotice
{
    public const string message = "Could not open the browser";
    int seenFailures;

    protected override float showFor => 2.5f;

    protected internal override void OnCreate()
    {
        base.OnCreate();
        seenFailures = Application.linkFailures;
        label.text = message;
    }

    protected override bool AskedAgain()
    {
        if (Application.linkFailures == seenFailures) return false;
        seenFailures = Application.linkFailures;
        return true;
    }
}

/// <summary>
/// The game's answer to a run dropped onto the window that it does not race (one that cannot be
/// raced, or one dropped during a run).
/// </summary>
public sealed class RivalNotice : FadingNotice
{
    int seen;

    protected override float showFor => 3f;

    protected override bool Outlived() => GameControl.rivals.rivalNoticeOnlyOnMenu && GameControl.run.phase != RunPhase.Menu;

    protected override bool AskedAgain()
    {
        var game = GameControl;
        if (game.rivals.rivalNotices == seen) return false;
        seen = game.rivals.rivalNotices;
        label.text = game.rivals.rivalNotice;
        return true;
    }
}
