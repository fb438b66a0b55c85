namespace Skyskipper.Platform;

public enum TextAlign { Left, Centre, Right }

/// <summary>A text label drawn with the game's font, sized in reference units so it scales with the window.</summary>
public abstract class Label : Component
{
    public string text = "";
    public float fontSize = 56f;
    public Colour colour = new(255, 255, 255);
    public TextAlign align = TextAlign.Centre;
    /// <summary>Break lines at spaces so that they fit the element's width.</summary>
    public bool wrap;
    /// <summary>
    /// Draw smaller, where need be, so that every line fits inside the element's box: on for every
    /// label, since the player's text size may make any of them larger than its box.
    /// </summary>
    public bool shrinkToFit = true;
    /// <summary>The captions this one stands beside, all drawn at one size; null for a label on its own.</summary>
    public LabelRow? row;
}

/// <summary>
/// Captions side by side under a row of buttons, in boxes of one size: they shrink together, to the
/// largest size at which every one fits, so that at a large text size a short word does not stand
/// out larger than the longer ones beside it that had to shrink.
/// </summary>
public sealed class LabelRow
{
    public readonly List<Label> labels = new();

    public LabelRow Add(Label label)
    {
        labels.Add(label);
        label.row = this;
        return this;
    }
}

/// <summary>A text label of the user interface.</summary>
public sealed class Text : Label { }

/// <summary>The text-mesh label kind; drawn like <see cref="Text"/>.</summary>
public sealed class TextMeshLabel : Label { }
