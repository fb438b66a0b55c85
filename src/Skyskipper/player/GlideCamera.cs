/// <summary>
/// The camera of a glide: it rises and turns until the runner, where the glide comes down and the
/// road around it are all in the picture at once, at whatever shape the window has. It only looks:
/// nothing here is read by the run's rules or its fingerprints.
/// </summary>
public sealed partial class PlayerControl
{
    // The glide view rises along this line from the road's place, back, up and a little to the left
    // (the landing lies straight ahead, behind the runner as seen from right behind it), never less
    // far than once along it and never more than the farthest: past that the runner is a speck, and
    // the arrow at the edge shows the way to a landing still out of sight.
    static readonly Vector3 glideDrawBack = new(-0.9f, 1.1f, -2.2f);
    const float farthestDrawBack = 6f;

    // A share of the picture's half-size kept free at its edges: the clock, the balloons and the
    // pause button sit there, and a mark right on the edge is easily missed.
    const float framingMargin = 0.15f;

    // The road around the landing, as far either way as the road is wide, so that the player sees
    // the edge it lands beside as well as the mark.
    const float roadAroundLanding = 3f;

    // The runner from its feet to the top of the bunch it holds up.
    const float runnerHeight = 0.9f, bunchHeight = 2.2f;

    // How far ahead along the road a glide may come down: a cut across the tightest of bends.
    const int reachableRoadPoints = 600;

    // Bound for the lava, the road sought along the glide's way: at least this far ahead, at most
    // as far as a long glide goes, and never the stretch right beside the runner, which it just left.
    const float lookAheadUnforecast = 18f;
    const float farthestReach = 60f;
    const float besideRunner = 5f;

    // Where nothing but the runner fits, the view looks ahead a little further down than on the road.
    const float lookDownUnfitted = 8f;

    // The view swings over to the glide and back at this pace (a share of the way a second); a
    // landing that moves (a turn, a balloon gone) is followed more quickly, and smoothly, not in jumps.
    const float glideViewRate = 1.6f;
    const float glideFollowRate = 4f;
    // However far the fitted view moves at once (what fits can change whole at a turn), the camera
    // goes there no faster than this: draw-backs and degrees a second.
    const float riseRate = 1.2f, viewTurnRate = 45f;

    // How far the view may turn aside from the runner's heading, in radians.
    const float widestGlideYaw = 25f / Rotation.toDegrees;

    // Pitch of the view, degrees below the level: never so low that it looks over the horizon, never straight down.
    const float lowestGlidePitch = 5f;
    const float highestGlidePitch = 80f;

    /// <summary>How far the camera has gone over to its glide view: 0 on the road, 1 a while into a glide.</summary>
    public float glideView { get; private set; }

    // The glide view as last fitted: how far along the draw-back it stands, and its yaw (from the
    // runner's heading) and pitch in degrees; taken whole at a glide's first tick, then followed.
    float glideRise = 1f, glideYaw, glidePitch = GameControl.cameraPitch;
    bool glideFitted;

    // The points the view keeps in sight, in the runner's own frame: filled each tick, never made anew.
    readonly Vector3[] framed = new Vector3[9];

    void PullCameraBack()
    {
        var view = Scene.mainCamera;
        var camera = view?.transform;
        if (view == null || camera == null || camera.parent != transform) return;
        float towards = isFlying ? 1f : 0f;
        // Reduced motion keeps the glide's view, for it shows where the glide comes down, and drops
        // only the swoop: the camera is at the glide's place from the glide's first tick, and back
        // on the road's from the landing's, with nothing in between.
        if (Preferences.reduceMotion) glideView = towards;
        else
        {
            float move = Time.deltaTime * glideViewRate;
            glideView = glideView < towards ? MathF.Min(towards, glideView + move) : MathF.Max(towards, glideView - move);
        }
        if (isFlying)
        {
            FitGlideView(view, out float rise, out float yaw, out float pitch);
            if (!glideFitted) (glideRise, glideYaw, glidePitch, glideFitted) = (rise, yaw, pitch, true);
            else
            {
                float follow = 1f - MathF.Exp(-glideFollowRate * Time.deltaTime);
                glideRise += Math.Clamp((rise - glideRise) * follow, -riseRate * Time.deltaTime, riseRate * Time.deltaTime);
                glideYaw += Math.Clamp((yaw - glideYaw) * follow, -viewTurnRate * Time.deltaTime, viewTurnRate * Time.deltaTime);
                glidePitch += Math.Clamp((pitch - glidePitch) * follow, -viewTurnRate * Time.deltaTime, viewTurnRate * Time.deltaTime);
            }
        }
        else if (glideView <= 0f) glideFitted = false;

        // Eased at both ends, so the swing neither starts nor stops with a jolt.
        float k = glideView * glideView * (3f - 2f * glideView);
        if (k <= 0f)
        {
            // Exactly where it rides on the road, not a hair off.
            camera.localPosition = GameControl.cameraOffset;
            camera.localRotation = Rotation.Euler(GameControl.cameraPitch, 0f, 0f);
            return;
        }
        camera.localPosition = GameControl.cameraOffset + glideDrawBack * (glideRise * k);
        camera.localRotation = Rotation.Euler(GameControl.cameraPitch + (glidePitch - GameControl.cameraPitch) * k, glideYaw * k, 0f);
    }

    // The runner, where the glide comes down (or, bound for the lava, the road it could still reach)
    // with the road around it, and the lava's mark too where there is room for it; then the nearest
    // place along the draw-back from which they all fit, turned to have them in the middle. Where
    // they cannot all fit (a window far taller than wide, the road far to one side) the lava's mark
    // goes first, then the road around the landing, then the landing itself: the runner stays in
    // the picture, and the arrow at the edge shows the way to what does not.
    void FitGlideView(Camera view, out float rise, out float yaw, out float pitch)
    {
        int count = 0;
        framed[count++] = Vector3.Zero;
        framed[count++] = new Vector3(0f, runnerHeight, 0f);
        framed[count++] = new Vector3(0f, bunchHeight, 0f);
        bool onRoad = landingForecast && !forecast.onLava;
        var focus = onRoad ? forecast.point : ReachableRoad();
        framed[count++] = transform.InverseTransformPoint(focus);
        int landingOnly = count;
        framed[count++] = transform.InverseTransformPoint(focus + new Vector3(roadAroundLanding, 0f, 0f));
        framed[count++] = transform.InverseTransformPoint(focus - new Vector3(roadAroundLanding, 0f, 0f));
        framed[count++] = transform.InverseTransformPoint(focus + new Vector3(0f, 0f, roadAroundLanding));
        framed[count++] = transform.InverseTransformPoint(focus - new Vector3(0f, 0f, roadAroundLanding));
        int needed = count;
        // A lava landing far off lies in the haze by the horizon: framing it would only tilt the view
        // up from the road the player needs to see; the arrow shows the way to it if it is out of sight.
        var off = forecast.point - transform.position;
        if (landingForecast && forecast.onLava && off.X * off.X + off.Z * off.Z < farthestReach * farthestReach)
            framed[count++] = transform.InverseTransformPoint(forecast.point);
        if (Fit(view, count, out rise, out yaw, out pitch)) return;
        if (count > needed && Fit(view, needed, out rise, out yaw, out pitch)) return;
        if (Fit(view, landingOnly, out rise, out yaw, out pitch)) return;
        // Nothing but the runner: the view of a glide looking ahead along its way.
        (rise, yaw, pitch) = (1f, 0f, GameControl.cameraPitch + lookDownUnfitted);
    }

    // The least rise that frames the first <paramref name="count"/> points; the farthest, and false, where none does.
    bool Fit(Camera view, int count, out float rise, out float yaw, out float pitch)
    {
        rise = 1f;
        if (FitsFrom(view, rise, count, out yaw, out pitch)) return true;
        if (!FitsFrom(view, farthestDrawBack, count, out yaw, out pitch))
        {
            rise = farthestDrawBack;
            return false;
        }
        // Farther back frames more: halve the span between a rise too near and one that fits.
        float near = 1f, far = farthestDrawBack;
        for (int i = 0; i < 12; i++)
        {
            float middle = 0.5f * (near + far);
            if (FitsFrom(view, middle, count, out _, out _)) far = middle;
            else near = middle;
        }
        rise = far;
        FitsFrom(view, rise, count, out yaw, out pitch);
        return true;
    }

    // From this rise, turned to the middle of the points' bearings and then of their heights as seen
    // along that bearing: whether each of them lies well inside the picture.
    bool FitsFrom(Camera view, float rise, int count, out float yaw, out float pitch)
    {
        var eye = GameControl.cameraOffset + glideDrawBack * rise;
        float left = float.PositiveInfinity, right = float.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            var d = framed[i] - eye;
            float bearing = MathF.Atan2(d.X, d.Z);
            left = MathF.Min(left, bearing);
            right = MathF.Max(right, bearing);
        }
        // Never far from behind the runner: steering left moves the glide left on the screen, as on the road.
        float turn = Math.Clamp(0.5f * (left + right), -widestGlideYaw, widestGlideYaw);
        float sin = MathF.Sin(turn), cos = MathF.Cos(turn);
        float high = float.PositiveInfinity, low = float.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            var d = framed[i] - eye;
            float down = MathF.Atan2(-d.Y, d.X * sin + d.Z * cos);
            high = MathF.Min(high, down);
            low = MathF.Max(low, down);
        }
        yaw = turn * Rotation.toDegrees;
        pitch = Math.Clamp(0.5f * (high + low) * Rotation.toDegrees, lowestGlidePitch, highestGlidePitch);
        var rotation = Rotation.Euler(pitch, yaw, 0f);
        float aspect = view.aspect;
        for (int i = 0; i < count; i++)
            if (!Camera.Project(eye, rotation, view.fieldOfView, aspect, view.nearClip, framed[i]).WellInside(framingMargin)) return false;
        return true;
    }

    // Bound for the lava, the road the glide could still reach: of the road ahead, clear of the
    // stretch beside the runner (the road just left), the point nearest (seen from above) to the
    // glide's way, from the runner to where it comes down or as far as a long glide goes.
    Vector3 ReachableRoad()
    {
        var road = AreaControl.createdRoad;
        var from = transform.position;
        if (road.Count == 0) return from;
        var heading = transform.forward;
        var way = new Vector2(heading.X, heading.Z);
        way = way.LengthSquared() > 1e-8f ? Vector2.Normalize(way) : Vector2.UnitY;
        float reach = lookAheadUnforecast;
        if (landingForecast)
        {
            var to = forecast.point - from;
            reach = Math.Clamp(MathF.Sqrt(to.X * to.X + to.Z * to.Z), lookAheadUnforecast, farthestReach);
        }
        int first = Math.Clamp(playerCurrentPosition, 0, road.Count - 1);
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = first; i < Math.Min(road.Count, first + reachableRoadPoints); i++)
        {
            var d = new Vector2(road[i].X - from.X, road[i].Z - from.Z);
            if (d.LengthSquared() < besideRunner * besideRunner) continue;
            float along = Math.Clamp(Vector2.Dot(d, way), 0f, reach);
            float distance = (d - way * along).LengthSquared();
            if (distance < bestDistance) (best, bestDistance) = (i, distance);
        }
        return best >= 0 ? road[best] : road[first];
    }
}
