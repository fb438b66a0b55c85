/// <summary>The shapes that tell the ghost colours apart without their colour.</summary>
public enum GhostMark { Circle, Triangle, Square, Star }

/// <summary>
/// The colour-blind aid's rules: which mark each ghost colour carries, the picture the interface
/// draws for it, and which colour a text names. One table, so the ghost on the road and the text
/// that counts it can never disagree.
/// </summary>
public static class GhostMarks
{
    /// <summary>The material name of a mark's parts, which the ghost's tint leaves alone.</summary>
    public const string materialName = "GhostMark";

    static readonly GhostMark[] marks = { GhostMark.Circle, GhostMark.Triangle, GhostMark.Square, GhostMark.Star };
    static readonly IconShape[] icons = { IconShape.MarkCircle, IconShape.MarkTriangle, IconShape.MarkSquare, IconShape.MarkStar };
    static readonly string[] colourNames = { "Blue", "Pink", "Yellow", "Green" };

    public static GhostMark MarkOf(GhostColour colour) => marks[(int)colour];

    public static IconShape IconOf(GhostColour colour) => icons[(int)colour];

    /// <summary>The mark's colour on the ghost's chest and back, to read against the ghost's own colour.</summary>
    public static Colour InkOf(GhostColour colour) => Palette.ghostMarkInk[(int)colour];

    /// <summary>The mark's colour on a balloon: the balloons are pale whatever the ghost's colour.</summary>
    public static Colour BalloonInk => Palette.ghostBalloonMarkInk;

    public static bool IsOnBalloon(SceneObject part) => part.name.StartsWith("Balloon", StringComparison.Ordinal);

    public static bool Shown(Preferences preferences) => preferences.colourMarks;

    /// <summary>
    /// The ghost colour a text names, as a word of its own ("Destroy 10 Blue Ghosts"), or null.
    /// Looked up on every change of a text, so it reads the words in place and makes nothing.
    /// </summary>
    public static GhostColour? ColourNamedIn(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        for (int c = 0; c < colourNames.Length; c++)
        {
            var name = colourNames[c];
            for (int at = text.IndexOf(name, StringComparison.OrdinalIgnoreCase); at >= 0; at = text.IndexOf(name, at + 1, StringComparison.OrdinalIgnoreCase))
            {
                int end = at + name.Length;
                bool wordStart = at == 0 || !char.IsLetter(text[at - 1]);
                bool wordEnd = end == text.Length || !char.IsLetter(text[end]);
                if (wordStart && wordEnd) return (GhostColour)c;
            }
        }
        return null;
    }
}

/// <summary>
/// A ghost's marks, on its chest (front and back, for the camera mostly sees ghosts from behind) and
/// on each of its balloons: given their shape and ink with the ghost's colour, and shown or hidden
/// the moment the preference changes, on ghosts already on the road as on new ones.
/// </summary>
public sealed class GhostMarkView : GameComponent
{
    public List<SceneObject> parts = new();
    public GhostMark mark { get; private set; }
    bool? showing;

    /// <summary>Called by the ghost's start, before its fade takes the parts' colours.</summary>
    public void Dress(GhostColour colour)
    {
        mark = GhostMarks.MarkOf(colour);
        var mesh = Shapes.Mark(mark);
        foreach (var part in parts)
            if (part.GetComponent<MeshRenderer>() is { } r)
            {
                r.mesh = mesh;
                r.material.colour = GhostMarks.IsOnBalloon(part) ? GhostMarks.BalloonInk : GhostMarks.InkOf(colour);
            }
        Follow();
    }

    protected internal override void OnUpdate() => Follow();

    void Follow()
    {
        bool wanted = GhostMarks.Shown(Preferences);
        if (showing == wanted) return;
        showing = wanted;
        foreach (var part in parts) part.SetActive(wanted);
    }
}
