/// <summary>Marks the finish and the spot where the player comes to rest after crossing it.</summary>
public sealed class FinishArea : GameComponent
{
    public Transform playerFinishPosition = null!;

    protected internal override void OnStart() => AreaControl.currentFinishLine = gameObject;
}
