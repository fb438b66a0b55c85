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
    const float forecastStep = 0.2f;

    // Longer than any glide from the highest road down to the lava.
    const float forecastHorizon = 30f;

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
        for (float t = 0f; t < forecastHorizon; t += forecastStep)
        {
            float h = forecastStep;
            var next = feet + along * h + new Vector3(0f, vy * h + 0.5f * pull * h * h, 0f);
            var path = next - feet;
            if (Physics.RaycastSurface(feet, path, path.Length(), out var point, out var normal, out var hit))
            {
                bool lava = hit != null && hit.tag == LevelTemplates.groundTag;
                float share = Vector3.Distance(feet, point) / MathF.Max(path.Length(), 1e-5f);
                // A landing with no balloon left comes too late once the fall has lasted past the safe moment.
                bool late = balloons <= 0 && balloonless + share * h > safeLandingWithin;
                if (normal.Y < 0f) normal = -normal;
                landing = new Landing(point, normal, lava, lava || late, t + share * h);
                return true;
            }
            feet = next;
            vy = Math.Clamp(vy + pull * h, -FastestFall(balloons), 0f);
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

    static int FastestFall(int balloons) => 13 - Math.Clamp(balloons, 0, 10) / 10;
}
