// Holds the references its template sets; it has no behaviour of its own.

public sealed class HowToPlayScreen : GameComponent
{
    public Button closeButton = null!;
}
