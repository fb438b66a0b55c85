/// <summary>
/// The hints half of the area controller: the cuts the road's targets count (see
/// <see cref="RoadTargets"/>), worked out in the same walk as the targets, and their marks on the
/// road. The marks belong to the road object, so they go with it when the next area is built; the
/// road's <see cref="CutHintsView"/> shows them while the Hints setting is on.
/// </summary>
public sealed partial class AreaControl
{
    /// <summary>The cuts the targets count, in road order: where to leave the road, where the glide comes down, what it saves.</summary>
    public readonly List<RoadCut> cuts = new();

    // Off the surface by enough that the depth test keeps them over it from the far end of a
    // bend, and too little for the eye to see them float.
    const float cutMarkLift = 0.05f;

    // A sharp bend is one whose heading over the 24 points after the take-off turns far
    // (RoadTargets.SharpBend): a few points more and the road has come round it.
    const int pastTheBend = 30;

    void PlaceCutMarks()
    {
        var marks = new SceneObject("CutMarks");
        marks.transform.SetParent(currentRoad!.transform, worldPositionStays: false);
        foreach (var cut in cuts)
        {
            // The chevrons point across the bend's inside, to the road just round it: the side to
            // leave on, and the way the glide heads before it follows the road down from above.
            var way = RoadPoint(cut.takeOffIndex + pastTheBend) - cut.takeOff;
            way.Y = 0f;
            Lay(LevelTemplates.cutTakeOffTemplate.Instantiate(marks.transform), cut.takeOffIndex, way);
            Lay(LevelTemplates.cutLandingTemplate.Instantiate(marks.transform), cut.landingIndex, RoadPoint(cut.landingIndex + 2) - RoadPoint(cut.landingIndex - 2));
        }
        currentRoad.AddComponent(new CutHintsView { marks = marks });
        marks.SetActive(CutHints.Shown(Preferences));
    }

    // Flat on the road at its point, turned to face `heading` as it lies in the road's slope.
    void Lay(SceneObject mark, int point, Vector3 heading)
    {
        var along = RoadPoint(point + 2) - RoadPoint(point - 2);
        var right = ExactMath.Cross(Vector3.UnitY, along);
        var up = ExactMath.LengthSquared(right) > 1e-8f ? ExactMath.Normalize(ExactMath.Cross(along, right)) : Vector3.UnitY;
        var facing = heading - up * ExactMath.Dot(heading, up);
        mark.transform.position = createdRoad[point] + up * cutMarkLift;
        mark.transform.rotation = ExactMath.LengthSquared(facing) > 1e-8f ? Rotation.LookRotation(facing, up) : Quaternion.Identity;
    }
}
