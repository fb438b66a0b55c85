/// <summary>Level construction: builds each area's road, finish, ghosts and balloon pickups.</summary>
public sealed partial class AreaControl : Singleton<AreaControl>
{
    public List<SceneObject> currentEnemies = null!;

    protected internal override void OnCreate() => SceneObject.KeepAcrossLoads(gameObject);

    protected internal override void OnStart() => currentEnemies = new List<SceneObject>();

    public void CreateArea(int _areaIndex) { }
}
