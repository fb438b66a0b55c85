/// <summary>
/// Where a shared run went, on the screen that shared it: the file's path (shortened to fit, the
/// file's own name always whole) and that the challenge line is on the clipboard; or, when the
/// share failed, what went wrong. Shown for <see cref="shownFor"/> real seconds, or for good at 0.
/// </summary>
public sealed class ShareNotice : Component
{
    public SceneObject pill = null!;
    public Label where = null!;
    public Label line = null!;
    public float shownFor;
    float left;

    public void Show(RunShare.Outcome outcome)
    {
        var box = where.GetComponent<RectTransform>()!.sizeDelta.X;
        if (outcome.shared)
        {
            where.text = "Saved as " + Shorten(outcome.path, box - MeasuredWidth("Saved as ", where.fontSize), where.fontSize);
            line.text = "Challenge copied: paste it to a friend";
        }
        else
        {
            where.text = outcome.path.Length > 0 ? "Not saved in " + Shorten(outcome.path, box - MeasuredWidth("Not saved in ", where.fontSize), where.fontSize) : "The run was not saved";
            line.text = outcome.problem + ". Nothing was lost.";
        }
        pill.SetActive(true);
        left = shownFor;
    }

    // Real time: the notice reads the same under a held game clock.
    protected internal override void OnUpdate()
    {
        if (left <= 0f) return;
        left -= Time.unscaledDeltaTime;
        if (left <= 0f) pill.SetActive(false);
    }

    static float MeasuredWidth(string text, float size) => TextLayout.metricsOfFont.Measure(text, size, size * TextLayout.letterSpacing);

    /// <summary>
    /// A path as the window can show it in <paramref name="width"/> at <paramref name="size"/>: the
    /// home folder as "~", letters the font lacks as "?", and, while it is too long, the folders
    /// nearest the root left out ("~/.../Downloads/Skyskipper-K7QM2X-91.2s.run").
    /// </summary>
    public static string Shorten(string path, float width, float size)
    {
        path = Printable(path);
        var home = Printable(UserFolders.home).TrimEnd(Path.DirectorySeparatorChar);
        char separator = Path.DirectorySeparatorChar;
        if (home.Length > 1 && path.StartsWith(home + separator, StringComparison.Ordinal)) path = "~" + path[home.Length..];
        if (MeasuredWidth(path, size) <= width) return path;
        var parts = path.Split(separator);
        string head = parts[0] == "~" ? "~" + separator : "";
        for (int from = 1; from < parts.Length - 1; from++)
        {
            var shorter = head + "..." + separator + string.Join(separator, parts[from..]);
            if (MeasuredWidth(shorter, size) <= width) return shorter;
        }
        return parts[^1];
    }

    static string Printable(string text)
    {
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (chars[i] is < ' ' or > '~') chars[i] = '?';
        return new string(chars);
    }
}

/// <summary>SHARE on the end screen of a won run: the run just ended goes to a file once; a second press says where again.</summary>
public sealed class EndShareButton : Component
{
    public Button button = null!;
    public ShareNotice notice = null!;
    RunShare.Outcome? done;

    public void Share()
    {
        var game = GameControl.Instance;
        if (done is { shared: true } kept)
        {
            Clipboard.text = RunShare.ChallengeLine(game.run.road, game.inGameTracker.secondsSurvived);
            notice.Show(kept);
            return;
        }
        var run = new KeptRun(game.run.road, game.inGameTracker.secondsSurvived, game.runMedal, game.runSamples.ToArray(), RunFile.version);
        done = RunShare.Share(run);
        notice.Show(done.Value);
    }
}
