using System.Text.Json;

/// <summary>
/// Writes the current area as JSON, for level design and bug reports. The shape is fixed so that
/// tools can rely on it; numbers are the single-precision values the game holds, written so that
/// they read back exactly.
/// </summary>
public static class AreaDump
{
    public static void Write(Stream stream, int? seed, AreaControl area)
    {
        var road = area.currentRoad!;
        var spline = road.GetComponent<Spline>()!;
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        if (seed is int s) json.WriteNumber("seed", s);
        else json.WriteNull("seed");
        json.WriteString("roadName", road.name);
        json.WriteString("roadCode", area.road.ToString());
        json.WriteNumber("splineLength", spline.Length);
        // The targets in seconds as the game shows them, and in the whole ticks medals are judged by.
        json.WriteStartObject("targets");
        Target(json, "gold", area.targets.goldTicks);
        Target(json, "silver", area.targets.silverTicks);
        Target(json, "bronze", area.targets.bronzeTicks);
        json.WriteEndObject();
        // The road point of each gate of the splits, the finish line's last.
        json.WriteStartArray("splits");
        foreach (int point in area.splits) json.WriteNumberValue(point);
        json.WriteEndArray();
        // The cuts the targets count, where the hints mark them: the road points left and reached, and the seconds saved.
        json.WriteStartArray("cuts");
        foreach (var cut in area.cuts)
        {
            json.WriteStartObject();
            json.WriteNumber("takeOff", cut.takeOffIndex);
            Point(json, "takeOffPoint", cut.takeOff);
            json.WriteNumber("landing", cut.landingIndex);
            Point(json, "landingPoint", cut.landing);
            json.WriteNumber("saves", cut.secondsSaved);
            json.WriteEndObject();
        }
        json.WriteEndArray();

        json.WriteStartArray("nodes");
        foreach (var node in spline.Nodes)
        {
            json.WriteStartObject();
            Point(json, "position", node.position);
            Point(json, "handle", node.direction);
            json.WriteEndObject();
        }
        json.WriteEndArray();

        json.WriteStartArray("createdRoad");
        foreach (var p in area.createdRoad) Point(json, null, p);
        json.WriteEndArray();

        json.WriteStartArray("ghosts");
        foreach (var ghost in area.currentEnemies)
        {
            var control = ghost.GetComponent<EnemyControl>();
            json.WriteStartObject();
            Point(json, "position", ghost.transform.position);
            json.WriteNumber("startIndex", control?.enemyCurrentPosition ?? -1);
            if (control == null) json.WriteNull("colour");
            else json.WriteString("colour", control.colour.ToString().ToLowerInvariant());
            json.WriteEndObject();
        }
        json.WriteEndArray();

        json.WriteStartArray("pickups");
        var children = area.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child.isGoing || child.GetComponent<BalloonControl>() == null) continue;
            Point(json, null, child.transform.position);
        }
        json.WriteEndArray();

        Point(json, "finishLine", area.finishLine.transform.position);
        Point(json, "finishDeco", area.finishDeco.transform.position);
        json.WriteEndObject();
    }

    static void Target(Utf8JsonWriter json, string name, int ticks)
    {
        json.WriteNumber(name, Numbers.ShownSeconds(ticks));
        json.WriteNumber(name + "Ticks", ticks);
    }

    /// <summary>
    /// Pass a null name inside an array and a real one inside an object, or the writer throws.
    /// </summary>
    static void Point(Utf8JsonWriter json, string? name, Vector3 p)
    {
        if (name == null) json.WriteStartArray();
        else json.WriteStartArray(name);
        json.WriteNumberValue(p.X);
        json.WriteNumberValue(p.Y);
        json.WriteNumberValue(p.Z);
        json.WriteEndArray();
    }
}
