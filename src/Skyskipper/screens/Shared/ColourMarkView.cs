/// <summary>
/// Beside a text that names a ghost colour ("Destroy 10 Blue Ghosts"), that colour's mark on a disc
/// of the colour, and the text moved over to make room; nothing beside a text that names none, or
/// while the colour-blind aid is off. It follows the text and the preference as they change.
/// </summary>
public sealed class ColourMarkView : GameComponent
{
    public Label label = null!;
    public SceneObject chip = null!;
    public Image disc = null!;
    public Icon icon = null!;
    /// <summary>How far the text moves over while the mark shows, in reference units.</summary>
    public float indent;

    RectTransform labelRect = null!;
    Vector2 homePosition, homeSize;
    string? seenText;
    bool? seenShown;

    /// <summary>The colour the text names, as last looked at.</summary>
    public GhostColour? named { get; private set; }

    public bool markShown => chip.activeSelf;

    protected internal override void OnCreate()
    {
        labelRect = label.gameObject.GetComponent<RectTransform>()!;
        homePosition = labelRect.anchoredPosition;
        homeSize = labelRect.sizeDelta;
        Follow();
    }

    protected internal override void OnUpdate() => Follow();

    void Follow()
    {
        bool wanted = GhostMarks.Shown(Preferences);
        if (ReferenceEquals(label.text, seenText) && seenShown == wanted) return;
        seenText = label.text;
        seenShown = wanted;
        named = GhostMarks.ColourNamedIn(label.text);
        bool show = wanted && named.HasValue;
        chip.SetActive(show);
        labelRect.anchoredPosition = show ? homePosition + new Vector2(indent * (1f - labelRect.pivot.X), 0f) : homePosition;
        labelRect.sizeDelta = show ? homeSize - new Vector2(indent, 0f) : homeSize;
        if (named is not GhostColour colour) return;
        disc.colour = Palette.ghostSolid[(int)colour];
        icon.shape = GhostMarks.IconOf(colour);
        icon.colour = GhostMarks.InkOf(colour);
    }
}
