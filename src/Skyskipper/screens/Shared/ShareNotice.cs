/// <summary>
/// Where a shared run went, on the screen that shared it: the folder (shortened to fit), the file's
/// own name (always whole) and that the challenge line is on the clipboard; or, when the share
/// failed, what went wrong. Shown for <see cref="shownFor"/> real seconds.
/// </summary>
public sealed class ShareNotice : GameComponent
{
    public SceneObject pill = null!;
    public Label where = null!;
    public Label file = null!;
    public Label line = null!;
    public float shownFor;
    float left;

    public void Show(RunShare.Outcome outcome)
    {
        float box = where.GetComponent<RectTransform>()!.sizeDelta.X;
        var folder = outcome.shared ? Path.GetDirectoryName(outcome.path) ?? "" : outcome.path;
        string In(string before) => before + Shorten(folder, box - MeasuredWidth(before, where.fontSize), where.fontSize);
        if (outcome.shared)
        {
            where.text = In("Saved in ");
            file.text = "as " + Printable(Path.GetFileName(outcome.path));
            line.text = "Challenge line copied for a friend";
        }
        else
        {
            where.text = folder.Length > 0 ? In("Not saved in ") : "The run was not saved";
            file.text = outcome.problem;
            line.text = "Nothing was lost.";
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
    /// A folder's path as the window can show it in <paramref name="width"/> at <paramref name="size"/>:
    /// the home folder as "~", letters the font lacks as "?", and, while it is too long, the folders
    /// nearest the root left out ("~/.../games/Downloads"); at worst the last folder's name alone.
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

    public static string Printable(string text)
    {
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (chars[i] is < ' ' or > '~') chars[i] = '?';
        return new string(chars);
    }
}
