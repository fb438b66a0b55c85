/// <summary>
/// The splits half of the area controller: the road's gates (see <see cref="RoadSplits"/>), worked
/// out with the road and standing across it. They belong to the road object, so they go with it
/// when the next area is built, and stay in view in a replay, which hides the area's pickups.
/// </summary>
public sealed partial class AreaControl
{
    /// <summary>The road point of each gate in road order; the last is the finish line's.</summary>
    public int[] splits { get; private set; } = Array.Empty<int>();

    /// <summary>The road point the finish line stands on.</summary>
    public int finishPoint => Math.Max(0, createdRoad.Count - 6);

    void PlaceGates()
    {
        splits = RoadSplits.Of(createdRoad, PlayerControl.startPoint, finishPoint);
        // The finish has its arch: only the gates before it are built.
        for (int k = 0; k < splits.Length - 1; k++)
        {
            int point = splits[k];
            var gate = LevelTemplates.splitGateTemplate.Instantiate(currentRoad!.transform);
            gate.transform.position = createdRoad[point];
            var heading = RoadPoint(point + 2) - RoadPoint(point - 2);
            heading.Y = 0f;
            gate.transform.rotation = heading.LengthSquared() > 1e-6f ? Rotation.LookRotation(heading) : Quaternion.Identity;
        }
    }
}
