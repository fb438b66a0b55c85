/// <summary>Lets a road placed in a scene stand as the current road, so the next area replaces it.</summary>
public sealed class ChangeRoadOnLoad : GameComponent
{
    protected internal override void OnStart() => AreaControl.currentRoad = gameObject;
}
