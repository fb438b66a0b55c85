/// <summary>
/// Level construction: builds each area's road (level/RoadCreation.cs) and puts the finish, the
/// ghosts and the balloon pickups on it (level/AreaPopulation.cs).
/// </summary>
public sealed partial class AreaControl : Singleton<AreaControl>
{
    public SceneObject? currentRoad;
    public SceneObject? currentFinishLine;
    public Template balloonPrefab = null!;
    public Template enemyPrefab = null!;
    public SceneObject finishLine = null!;
    public SceneObject finishDeco = null!;
    public List<SceneObject> currentEnemies = null!;
    public int currentAreaIndex;
    public int[] characterFinishStates = Array.Empty<int>();
    public List<Vector3> createdRoad = new();
    public Material[] roadMaterials = Array.Empty<Material>();

    protected internal override void OnCreate() => SceneObject.KeepAcrossLoads(gameObject);

    protected internal override void OnStart() => currentEnemies = new List<SceneObject>();

    protected internal override void OnUpdate()
    {
        if (Input.GetShortcutDown(Key.Space)) ScreenCapture.CaptureScreenshot(ScreenshotName(DateTime.Now));
    }

    /// <summary>"ScreenShot-9 - 5 - 7" at 9:05:07: no leading zeros, no extension.</summary>
    public static string ScreenshotName(DateTime localTime) =>
        "ScreenShot-" + localTime.Hour + " - " + localTime.Minute + " - " + localTime.Second;

    /// <summary>Loads the scene one after <paramref name="_sceneIndex"/>; this controller stays. For a game of several scenes; this one has one.</summary>
    public void ChangeScene(int _sceneIndex) => Scene.LoadScene(_sceneIndex + 1);
}
