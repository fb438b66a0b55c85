/// <summary>
/// Where a glide ends, said before it does: on the road, in the lava, or (<paramref name="inTheAir"/>)
/// where the fall without balloons ends the run; <paramref name="deadly"/> when the run ends there;
/// <paramref name="byTheBody"/> when a road's edge meets the body above the feet (a glide under or
/// beside the edge), which the physics then pushes out of it by up to a runner's width or two.
/// </summary>
public readonly record struct Landing(Vector3 point, Vector3 normal, bool onLava, bool deadly, float seconds, bool inTheAir = false, bool byTheBody = false);

/// <summary>
/// The glide's landing, worked out tick by tick by the glide's own rules (player/GlideStep.cs) and
/// the physics step's own arithmetic, from where the glide is now and with the turn of this tick
/// held to the end: the path curves as it will, the balloons go when their clock says, a balloon
/// let go on purpose takes its lift, and the fall with none ends the run where it will. Every
/// twelve ticks a short ray along the path's chord finds the road or the lava met first. It depends
/// on nothing of the frame, so the mark moves only when the input or the balloons change.
/// </summary>
public sealed partial class PlayerControl
{
    // A fifth of a second moves the glide 1.8 units along: the curve of the path over it is far
    // thinner than the road, so the chord's ray finds what the path would touch.
    const int stepsPerForecast = 12;

    // Longer than any glide from high above the highest road down to the lava, for the air holds
    // the fall to about 6 units a second.
    const int forecastHorizonTicks = 45 * Time.tickRate;

    // Outside the heights the road spans only the lava can be met: no ray is cast there.
    float roadLowest, roadHighest;
    int roadHeightsOf = -1;
    Vector3 roadHeightsFirst;

    /// <summary>The landing of the glide as it flies now with this tick's input held, if it is in the air and would end within the horizon.</summary>
    public bool ForecastLanding(out Landing landing) => ForecastLanding(isFlying ? AirTurnThisTick() : 0f, out landing);

    /// <summary>
    /// The landing of the glide as it flies now, turning by <paramref name="turn"/> degrees in every
    /// tick to come (0: let go, no steering from now on).
    /// </summary>
    public bool ForecastLanding(float turn, out Landing landing) => ForecastLanding(turn, false, out landing);

    /// <summary>The landing were the come-down control pressed in the next tick, with this tick's input held.</summary>
    public bool ForecastLandingAfterPress(out Landing landing) => ForecastLandingAfterPress(isFlying ? AirTurnThisTick() : 0f, out landing);

    /// <summary>
    /// The landing of the glide as it would fly were the come-down control pressed in the next tick
    /// (one balloon let go, and its lift with it), turning by <paramref name="turn"/> degrees in every
    /// tick to come; false with no balloon left to let go.
    /// </summary>
    public bool ForecastLandingAfterPress(float turn, out Landing landing)
    {
        landing = default;
        return currentBalloonCount >= 1 && ForecastLanding(turn, true, out landing);
    }

    bool ForecastLanding(float turn, bool pressNextTick, out Landing landing)
    {
        landing = default;
        if (!isFlying) return false;
        KnowRoadHeights();
        var glide = GlideNow();
        float dt = Time.tickSeconds;
        // The fall's clock of this tick is still to run (after the marks, as the run's steps go).
        if (BalloonlessTick(ref glide, dt))
        {
            landing = new Landing(glide.position, Vector3.UnitY, false, true, 0f, inTheAir: true);
            return true;
        }
        // The capsule touches first at its lowest point, a little below the feet: the rays go from there.
        var below = new Vector3(0f, -CharacterTemplate.footDepth, 0f);
        Span<float> fallClock = stackalloc float[stepsPerForecast + 1];
        for (int tick = 0; tick < forecastHorizonTicks; tick += stepsPerForecast)
        {
            var from = glide.position;
            fallClock[0] = glide.deathTimer;
            int steps = 0;
            bool fallEnds = false;
            while (steps < stepsPerForecast && !fallEnds)
            {
                // One tick as the run steps it: physics, then the glide's rules, then the fall's clock.
                GlidePhysics(ref glide);
                // A press comes in the flight's step of its tick, after that tick's physics: the
                // balloon goes at once, its lift from the next physics step on.
                if (pressNextTick && tick == 0 && steps == 0 && glide.balloons >= 1)
                {
                    glide.balloons--;
                    glide.balloonsLetGo++;
                }
                if (GlideRules(ref glide, turn, dt)) glide.balloons--;
                steps++;
                fallClock[steps] = glide.deathTimer;
                fallEnds = BalloonlessTick(ref glide, dt);
            }
            var to = glide.position;
            float seconds = tick * dt;
            float stretch = steps * dt;
            bool nearRoad = MathF.Max(from.Y, to.Y) > roadLowest - 1f && MathF.Min(from.Y, to.Y) < roadHighest + 1f;
            var path = to - from;
            float length = ExactMath.Length(path);
            if (!nearRoad && to.Y + below.Y <= LevelTemplates.groundTop)
            {
                float part = (from.Y + below.Y - LevelTemplates.groundTop) / MathF.Max(from.Y - to.Y, 1e-5f);
                landing = new Landing(ExactMath.Lerp(from, to, part) + below, Vector3.UnitY, true, true, seconds + part * stretch);
                return true;
            }
            if (nearRoad && MeetsSurface(from + below, path, length, out var point, out var normal, out var hit, out float share, out bool byTheBody))
            {
                bool lava = hit != null && hit.tag == LevelTemplates.groundTag;
                // The touch comes in the physics step of that tick, before its fall clock runs: a
                // landing with no balloon left is too late once the fall has lasted past the safe moment.
                int at = Math.Clamp((int)MathF.Ceiling(share * steps), 1, steps);
                bool late = glide.balloons <= 0 && fallClock[at - 1] > safeLandingWithin;
                if (normal.Y < 0f) normal = -normal;
                landing = new Landing(point, normal, lava, lava || late, seconds + share * stretch, byTheBody: byTheBody);
                return true;
            }
            if (fallEnds)
            {
                landing = new Landing(to, Vector3.UnitY, false, true, seconds + stretch, inTheAir: true);
                return true;
            }
        }
        return false;
    }

    // The capsule's height, its lowest point to its top: a road's edge met at the head stops a glide as surely as one under the feet.
    // The lowest point and the feet both stand for the feet: the round bottom meets a road's lip that its lowest point passes under.
    static readonly float[] capsuleRays = { 0f, 0.5f * CharacterTemplate.colliderHeight, CharacterTemplate.colliderHeight - 2f * CharacterTemplate.footDepth };

    // What the capsule's chord meets: the surface under its lowest point, or else the first met by
    // a ray from its middle or its top; the point is where its lowest point is then (on the surface
    // when the feet meet it).
    bool MeetsSurface(Vector3 from, Vector3 path, float length, out Vector3 point, out Vector3 normal, out SceneObject? hit, out float share, out bool byTheBody)
    {
        byTheBody = false;
        point = default;
        normal = Vector3.UnitY;
        hit = null;
        share = float.PositiveInfinity;
        // Its flanks too, at the feet: a glide along a road's edge meets it with the side first.
        var flank = Vector3.Cross(Vector3.UnitY, path);
        flank = flank.LengthSquared() > 1e-10f ? Vector3.Normalize(flank) * CharacterTemplate.colliderRadius : Vector3.Zero;
        for (int ray = 0; ray < capsuleRays.Length; ray++)
        {
            // The feet met in the stretch come first: the body's edge is what a glide beside the road meets.
            if (hit != null && !byTheBody) break;
            float up = ray < capsuleRays.Length ? capsuleRays[ray] : CharacterTemplate.footDepth;
            var aside = ray < capsuleRays.Length ? Vector3.Zero : ray == capsuleRays.Length ? flank : -flank;
            var origin = from + new Vector3(0f, up, 0f) + aside;
            if (!Physics.RaycastSurface(origin, path, length, out var met, out var metNormal, out var metHit)) continue;
            float at = ExactMath.Distance(origin, met) / MathF.Max(length, 1e-5f);
            if (at >= share) continue;
            share = at;
            byTheBody = up > CharacterTemplate.footDepth || aside != Vector3.Zero;
            point = byTheBody ? from + path * at : met;
            normal = byTheBody ? Vector3.UnitY : metNormal;
            hit = metHit;
        }
        return hit != null || share <= 1f;
    }

    // The fall's clock for one tick, as the run's death check keeps it: true when the fall without
    // balloons has lasted long enough to end the run.
    static bool BalloonlessTick(ref GlideState glide, float dt)
    {
        if (glide.balloons > 0) return false;
        glide.deathTimer += dt;
        return glide.deathTimer > fallDeathAfter;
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
        var road = AreaControl.createdRoad;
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
