// Holds the references its template sets; it has no behaviour of its own.

public sealed class InGameScreen : GameComponent
{
    public Button pauseButton = null!;
}
