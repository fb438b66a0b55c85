/// <summary>Where a glide comes down, said before it does.</summary>
public readonly record struct Landing(Vector3 point, Vector3 normal, bool onLava, bool deadly, float seconds);

/// <summary>
/// The glide's landing, worked out from the flight rules of player/PlayerFlight.cs: the glide goes
/// on untouched (no steering) from where it is now, in fixed steps of game time, each step a short
/// ray along the path that meets the road or the lava first. It depends on nothing of the frame.
/// </summary>
public sealed partial class PlayerControl
{
    // A fifth of a second moves the glide 1.8 units along: the curve of the path over it is far
    // thinner than the road, so the chord's ray finds what the path would touch.
    const int stepsPerForecast = 12;
    const float forecastStep = stepsPerForecast * Physics.fixedStep;

    // Longer than any glide from high above the highest road down to the lava, for the air holds
    // the fall to about 6 units a second.
    const float forecastHorizon = 45f;

    // Outside the heights the road spans only the lava can be met: no ray is cast there.
    float roadLowest, roadHighest;
    int roadHeightsOf = -1;
    Vector3 roadHeightsFirst;

    /// <summary>The landing of the glide as it flies now, if it is in the air and would come down within the horizon.</summary>
    public bool ForecastLanding(out Landing landing)
    {
        landing = default;
        if (!isFlying) return false;
        var forward = transform.forward;
        var along = new Vector3(forward.X, 0f, forward.Z) * glideSpeed;
        // What the body keeps between the frames' flight steps: gravity, less the balloons' lift.
        float pull = Physics.gravity.Y + liftForce / CharacterTemplate.mass;
        var feet = transform.position;
        int balloons = currentBalloonCount;
        float vy = Math.Clamp(body.velocity.Y, -FastestFall(balloons), 0f);
        float deflate = balloonDeflateTimer, balloonless = deathTimer;
        float keep = 1f - Physics.dampingPerStep;
        KnowRoadHeights();
        for (float t = 0f; t < forecastHorizon; t += forecastStep)
        {
            // The body's own fixed steps within the stretch: the pull, then what the air takes, then the move.
            var next = feet;
            for (int s = 0; s < stepsPerForecast; s++)
            {
                vy = Math.Clamp((vy + pull * Physics.fixedStep) * keep, -FastestFall(balloons), 0f);
                next += new Vector3(along.X * Physics.fixedStep, vy * Physics.fixedStep, along.Z * Physics.fixedStep);
            }
            float h = forecastStep;
            var path = next - feet;
            bool nearRoad = MathF.Max(feet.Y, next.Y) > roadLowest - 1f && MathF.Min(feet.Y, next.Y) < roadHighest + 1f;
            if (!nearRoad && next.Y <= LevelTemplates.groundTop)
            {
                float part = (feet.Y - LevelTemplates.groundTop) / MathF.Max(feet.Y - next.Y, 1e-5f);
                landing = new Landing(ExactMath.Lerp(feet, next, part), Vector3.UnitY, true, true, t + part * h);
                return true;
            }
            if (nearRoad && Physics.RaycastSurface(feet, path, ExactMath.Length(path), out var point, out var normal, out var hit))
            {
                bool lava = hit != null && hit.tag == LevelTemplates.groundTag;
                float share = ExactMath.Distance(feet, point) / MathF.Max(ExactMath.Length(path), 1e-5f);
                // A landing with no balloon left comes too late once the fall has lasted past the safe moment.
                bool late = balloons <= 0 && balloonless + share * h > safeLandingWithin;
                if (normal.Y < 0f) normal = -normal;
                landing = new Landing(point, normal, lava, lava || late, t + share * h);
                return true;
            }
            feet = next;
            deflate += h;
            if (deflate > deflateInterval)
            {
                deflate -= deflateInterval;
                if (balloons >= 1) balloons--;
            }
            if (balloons <= 0) balloonless += h;
        }
        return false;
    }

    /// <summary>In a flight with no balloon left: the share (1 down to 0) of the time left before the fall ends the run.</summary>
    public bool BalloonlessFlight(out float timeLeft)
    {
        timeLeft = 0f;
        if (!isFlying || currentBalloonCount > 0) return false;
        timeLeft = Math.Clamp(1f - deathTimer / fallDeathAfter, 0f, 1f);
        return true;
    }

    void KnowRoadHeights()
    {
        var road = AreaControl.Instance.createdRoad;
        if (road.Count == 0 || (road.Count == roadHeightsOf && road[0] == roadHeightsFirst)) return;
        roadLowest = float.PositiveInfinity;
        roadHighest = float.NegativeInfinity;
        foreach (var point in road)
        {
            roadLowest = MathF.Min(roadLowest, point.Y);
            roadHighest = MathF.Max(roadHighest, point.Y);
        }
        roadHeightsOf = road.Count;
        roadHeightsFirst = road[0];
    }

    static int FastestFall(int balloons) => 13 - Math.Clamp(balloons, 0, 10) / 10;
}
