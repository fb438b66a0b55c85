/// <summary>
/// A glide as one tick's rules see it: where the feet are, the velocity the body takes into the
/// next physics step, the facing, the balloons and their clocks.
/// </summary>
public struct GlideState
{
    public Vector3 position;
    public Vector3 velocity;
    public Quaternion rotation;
    public int balloons;
    public float deflateTimer;
    public float deathTimer;
    public int balloonsLetGo;
}

/// <summary>
/// The rules of one tick of a glide, written once: the flight (player/PlayerFlight.cs) steps the
/// runner by them and the forecast (player/GlideForecast.cs) steps its guess by them, so that the
/// landing mark cannot say anything the glide will not do.
/// </summary>
public sealed partial class PlayerControl
{
    /// <summary>
    /// The lift a balloon let go on purpose takes with it for the rest of the glide, so that coming
    /// down means something: the six of the start hold 20, and sink the runner at 0.7 units/s²; one
    /// let go leaves 17, and the sink is near three times that.
    /// </summary>
    internal const float liftPerBalloonLetGo = 3f;

    /// <summary>The balloons' lift in a glide with <paramref name="letGo"/> of them let go on purpose.</summary>
    internal static float LiftOf(int letGo) => MathF.Max(0f, liftForce - letGo * liftPerBalloonLetGo);

    /// <summary>
    /// This tick's turn of the glide, degrees about the up axis, from this tick's steering: what a
    /// held input goes on turning it by in every tick to come.
    /// </summary>
    float AirTurnThisTick() => Steered(Time.deltaTime) * airTurnRate * changeInLinePosition.X;

    /// <summary>
    /// The glide's own rules for one tick after the physics step: the velocity the body takes into
    /// the next step (the speed along the facing it had before this tick's turn, the fall held within
    /// its limits), the turn, and the balloons' clock. True when the clock lets a balloon go.
    /// </summary>
    static bool GlideRules(ref GlideState glide, float turn, float dt)
    {
        var forward = ExactMath.Rotate(Vector3.UnitZ, glide.rotation);
        glide.rotation = Rotation.AboutUp(glide.rotation, turn);
        float vy = Math.Clamp(glide.velocity.Y, -FastestFall(glide.balloons), 0f);
        glide.velocity = new Vector3(forward.X * glideSpeed, vy, forward.Z * glideSpeed);
        glide.deflateTimer += dt;
        if (glide.deflateTimer <= deflateInterval) return false;
        // What the last tick carried past the interval counts towards the next balloon: one goes
        // every 1.3 s of flight, not every 1.3 s and a part of a tick.
        glide.deflateTimer -= deflateInterval;
        return glide.balloons >= 1;
    }

    /// <summary>The physics step of a glide touching nothing: the balloons' lift, gravity, the move.</summary>
    void GlidePhysics(ref GlideState glide) =>
        Physics.FreeStep(ref glide.position, ref glide.velocity, new Vector3(0f, LiftOf(glide.balloonsLetGo), 0f), CharacterTemplate.mass);
}
