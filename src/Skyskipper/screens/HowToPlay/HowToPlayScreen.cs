// Holds the references its template sets; it has no behaviour of its own.

public sealed class HowToPlayScreen : Component
{
    public Button closeButton = null!;
}
