/// <summary>
/// On the main menu, a plain line when this copy plays without saving: another copy holds the data
/// folder, or the folder cannot be written. The console and the log say it too; the player reads
/// the window.
/// </summary>
public sealed class SavingNotice : Component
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
/// "Could not open the browser" for a few seconds over whatever screen is shown, then faded out,
/// each time a link the player asked for could not be opened.
/// </summary>
public sealed class LinkNotice : Component
{
    public const string message = "Could not open the browser";
    const float showFor = 2.5f, fadeFor = 0.6f;

    public Label label = null!;
    public Image pill = null!;
    int seenFailures;
    float shownFor = float.PositiveInfinity;
    byte labelAlpha, pillAlpha;

    public bool isShowing => pill.gameObject.activeSelf;

    protected internal override void OnCreate()
    {
        seenFailures = Application.linkFailures;
        labelAlpha = label.colour.a;
        pillAlpha = pill.colour.a;
        label.text = message;
    }

    protected internal override void OnUpdate()
    {
        int failures = Application.linkFailures;
        if (failures != seenFailures)
        {
            seenFailures = failures;
            shownFor = 0f;
        }
        bool show = shownFor < showFor + fadeFor;
        if (pill.gameObject.activeSelf != show) pill.gameObject.SetActive(show);
        if (!show) return;
        shownFor += Time.unscaledDeltaTime;
        float alpha = 1f - Math.Clamp((shownFor - showFor) / fadeFor, 0f, 1f);
        label.colour = label.colour.WithAlpha((byte)(labelAlpha * alpha));
        pill.colour = pill.colour.WithAlpha((byte)(pillAlpha * alpha));
    }
}

/// <summary>
/// The game's answer to a run dropped onto the window that it does not race (one that cannot be
/// raced, or one dropped during a run), for a few seconds over whatever screen is shown.
/// </summary>
public sealed class RivalNotice : Component
{
    const float showFor = 3f, fadeFor = 0.6f;

    public Label label = null!;
    public Image pill = null!;
    int seen;
    float shownFor = float.PositiveInfinity;
    byte labelAlpha, pillAlpha;

    public bool isShowing => pill.gameObject.activeSelf;

    protected internal override void OnCreate()
    {
        labelAlpha = label.colour.a;
        pillAlpha = pill.colour.a;
    }

    protected internal override void OnUpdate()
    {
        var game = GameControl.Instance;
        if (game.rivalNotices != seen)
        {
            seen = game.rivalNotices;
            label.text = game.rivalNotice;
            shownFor = 0f;
        }
        bool show = shownFor < showFor + fadeFor;
        if (pill.gameObject.activeSelf != show) pill.gameObject.SetActive(show);
        if (!show) return;
        shownFor += Time.unscaledDeltaTime;
        float alpha = 1f - Math.Clamp((shownFor - showFor) / fadeFor, 0f, 1f);
        label.colour = label.colour.WithAlpha((byte)(labelAlpha * alpha));
        pill.colour = pill.colour.WithAlpha((byte)(pillAlpha * alpha));
    }
}
