namespace Skyskipper.Platform;

/// <summary>A text label of the user interface.</summary>
public sealed class Text : Component
{
    public string text = "";
}

/// <summary>The text-mesh label kind, drawn the same way as <see cref="Text"/> here.</summary>
public sealed class TextMeshLabel : Component
{
    public string text = "";
}
