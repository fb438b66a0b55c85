/// <summary>The road half of the area controller: a random downhill chain of corners, its spline and its point list.</summary>
public sealed partial class AreaControl
{
    public const int cornerCount = 51;
    public const float cornerSpacing = 10f;
    public const float dropPerCorner = 2.4f;
    public const float roadPointSpacing = 0.3f;
    public const string roadNamePrefix = "CreatedRoad-Level";

    /// <summary>Builds the road object: 51 corners winding downhill, a spline through them and its surface.</summary>
    void RoadCreator()
    {
        var road = Scene.Spawn(roadNamePrefix + SaveGame.gameValues.currentLevel, RoadTag);

        var corners = new List<Vector3> { Vector3.Zero };
        var handles = new List<Vector3> { new(0f, -0.5f, 4f) };
        float heading = 0f;
        bool turn = false;
        for (int i = 0; i < cornerCount - 1; i++)
        {
            if (roadRandom.Range(0, 4) == 0) turn = !turn;
            // Gentle and sharp turns alternate.
            float angle = i % 2 == 0 ? roadRandom.Range(15f, 25f) : roadRandom.Range(75f, 105f);
            heading = turn ? heading + angle : heading - angle;
            heading %= 360f;

            var last = corners[^1];
            float radians = heading * (MathF.PI / 180f);
            corners.Add(new Vector3(last.X + cornerSpacing * ExactMath.Sin(radians), last.Y - dropPerCorner, last.Z + cornerSpacing * ExactMath.Cos(radians)));

            if (corners.Count >= 3)
            {
                int k = corners.Count - 2;
                var before = corners[k - 1];
                var corner = corners[k];
                var after = corners[k + 1];
                handles.Add(new Vector3(corner.X + 0.2f * (after.X - before.X), corner.Y - 0.5f, corner.Z + 0.2f * (after.Z - before.Z)));
            }
        }
        handles.Add(corners[^1]);

        var spline = road.AddComponent(new Spline());
        var extruder = road.AddComponent(new SplineExtruder { material = roadMaterials[0].Copy() });
        extruder.shapeVertices.Add(new ExtrusionVertex(new Vector2(1f, 0f), new Vector2(0f, 1f), 1f));
        extruder.shapeVertices.Add(new ExtrusionVertex(new Vector2(-1f, 0f), new Vector2(0f, 1f), 2f));
        for (int j = 0; j < cornerCount; j++) spline.AddNode(new SplineNode(corners[j], handles[j]));
        // Its surface now rather than at its start step: the frame that builds the area draws it
        // (the very first frame too), and the start step finds it built.
        extruder.Generate();

        currentRoad = road;
    }

    /// <summary>Samples the current road's spline every 0.3 units into a new <see cref="createdRoad"/>.</summary>
    void CreateRoad()
    {
        var spline = currentRoad!.GetComponent<Spline>()!;
        var road = new List<Vector3>();
        int n = (int)MathF.Floor(spline.Length / roadPointSpacing);
        for (int i = 0; i < n; i++) road.Add(spline.LocationAtDistance(roadPointSpacing * i));
        createdRoad = road;
    }

    /// <summary>
    /// Point <paramref name="index"/> of <see cref="createdRoad"/>, held to the list's ends: a
    /// walker near the end of the road keeps heading for the last point, and nothing reads past it.
    /// </summary>
    public Vector3 RoadPoint(int index) => createdRoad[Math.Clamp(index, 0, createdRoad.Count - 1)];

    /// <summary>The road's own tag: anything but the deadly ground's.</summary>
    public const string RoadTag = "Road";
}
