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
}

/// <summary>A text label of the user interface.</summary>
public sealed class Text : Label { }

/// <summary>The text-mesh label kind; drawn like <see cref="Text"/>.</summary>
public sealed class TextMeshLabel : Label { }
