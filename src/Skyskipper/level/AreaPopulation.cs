/// <summary>The population half of the area controller: clearing the old area, the finish, the ghosts and the pickups.</summary>
public sealed partial class AreaControl
{
    public const int ghostCount = 8;

    /// <summary>Ghosts of this area that reached the finish (those the character destroyed left the area too).</summary>
    public int ghostsFinished;
    public const int pickupGroupCount = 17;
    public const float pickupSpacing = 1.2f;
    public const float pairStep = 1.8f;
    public const float pairOffset = 0.006f;
    public const float lateralScale = 90f;
    static readonly Vector3 raise = new(0f, 0.5f, 0f);

    /// <summary>The road the area is built from.</summary>
    public RoadCode road { get; private set; }

    /// <summary>The road's target times for its medals, worked out with the area.</summary>
    public RoadTargets targets { get; private set; }

    int pickupsMade;

    // Corners, handles and pickups come from the road's seed alone.
    RandomSource roadRandom = new(0);

    /// <summary>Builds a whole area on <paramref name="_road"/>: its road with the finish, eight ghosts and seventeen groups of pickups.</summary>
    public void CreateArea(int _areaIndex, RoadCode _road)
    {
        long began = Timings.Now();
        road = _road;
        roadRandom = new RandomSource(_road.seed);
        SaveGame.gameValues.currentLevel = _areaIndex;
        characterFinishStates = new[] { -1, -1, -1 };
        ghostsFinished = 0;
        currentAreaIndex = _areaIndex;

        foreach (var ghost in currentEnemies) SceneObject.Destroy(ghost);
        currentEnemies.Clear();

        SceneObject.Destroy(currentRoad);
        RoadCreator();
        CreateRoad();

        var finish = createdRoad[createdRoad.Count - 6];
        finishDeco.transform.position = finish;
        // The arch stands across the road whichever way the road runs there, its poles upright:
        // unturned, on a road running along its width it stood a pole in the runner's way and in
        // front of the camera at the finish.
        var heading = createdRoad[^5] - createdRoad[Math.Max(0, createdRoad.Count - 7)];
        heading.Y = 0f;
        finishDeco.transform.rotation = heading.LengthSquared() > 1e-6f ? Rotation.LookRotation(heading) : Quaternion.Identity;
        finishLine.transform.position = finish;

        // Destruction waits for the end of the frame, so what is made below survives this sweep.
        var children = transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) SceneObject.Destroy(children[i].gameObject);

        CreateEnemies();
        pickupsMade = 0;
        CreateBalloons();
        targets = RoadTargets.Of(createdRoad, PlayerControl.startPoint, finish, pickupsMade, cuts);
        PlaceGates();
        PlaceCutMarks();
        Timings.Took(began, "the area built");
    }

    void CreateEnemies()
    {
        var spline = currentRoad!.GetComponent<Spline>()!;
        for (int g = 0; g < ghostCount; g++)
        {
            // The first two stand just ahead of the player's start; the others every 40 units after 50.
            float distance;
            int startIndex;
            if (g < 2)
            {
                distance = 4f + g * 1.2f;
                startIndex = (int)MathF.Ceiling(distance * 3.33333f);
            }
            else
            {
                distance = 50f + 40f * (g - 1);
                startIndex = (int)MathF.Ceiling(distance * 3.3333f);
            }
            var ghost = enemyPrefab.Instantiate(transform);
            ghost.transform.position = spline.LocationAtDistance(distance) + raise;
            var control = ghost.GetComponent<EnemyControl>()!;
            control.enemyCurrentPosition = startIndex;
            control.colour = (GhostColour)(g % 4);
            currentEnemies.Add(ghost);
        }
    }

    void CreateBalloons()
    {
        var spline = currentRoad!.GetComponent<Spline>()!;
        int unit = (int)MathF.Floor(spline.Length / 18f);
        for (int k = 1; k <= pickupGroupCount; k++)
        {
            float groupStart = k * unit;
            switch (roadRandom.Range(0, 3))
            {
                case 0:
                    for (int j = 0; j < 5; j++) CreatePickup(spline.LocationAtDistance(groupStart + pickupSpacing * j) + raise);
                    break;
                case 1:
                    for (int j = 0; j < 3; j++) CreatePair(spline, groupStart, j);
                    break;
                default:
                    CreatePickup(spline.LocationAtDistance(groupStart) + raise);
                    break;
            }
        }
    }

    // A pair stands across the road, one pickup each side of the centre line.
    void CreatePair(Spline spline, float groupStart, int j)
    {
        var first = balloonPrefab.Instantiate(transform);
        pickupsMade++;
        int q = spline.FindClosestPointIndexOfCurveSample(spline.LocationAtDistance(groupStart + pickupSpacing * j));
        float s = Spline.closestSampleStep * q;
        if (!(s > 0f)) return;
        var along = Rotation.LookRotation(spline.LocationAtDistance(s + 0.6f) - spline.LocationAtDistance(s));
        var centre = spline.LocationAtDistance(groupStart + pairStep * j) + raise;
        var side = ExactMath.Rotate(new Vector3(lateralScale, 0f, 0f), along);
        first.transform.position = centre - pairOffset * side;
        CreatePickup(centre + pairOffset * side);
    }

    void CreatePickup(Vector3 position)
    {
        var pickup = balloonPrefab.Instantiate(transform);
        pickup.transform.position = position;
        pickupsMade++;
    }
}
