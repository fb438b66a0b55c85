namespace Skyskipper.Platform;

/// <summary>Marks the root of an interface tree: only what stands under a canvas is drawn as interface and takes the pointer.</summary>
public sealed class Canvas : Component { }
