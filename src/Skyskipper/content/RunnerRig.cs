/// <summary>
/// The procedural animation of a runner figure (the character and the ghosts): it reads the
/// animator's parameters on its object and blends a pose for each into the limbs' rotations.
/// </summary>
public sealed class RunnerRig : GameComponent
{
    /// <summary>
    /// These transforms must be assigned before the first update, which writes to all six without a
    /// null check.
    /// </summary>
    public Transform body = null!;
    public Transform head = null!;
    public Transform leftArm = null!;
    public Transform rightArm = null!;
    public Transform leftLeg = null!;
    public Transform rightLeg = null!;

    /// <summary>
    /// Radians per unit of the animator's clock: a full left-right stride takes 2π / 11, about
    /// 0.57.
    /// </summary>
    const float strideRate = 11f;
    Animator animator = null!;

    // One pose: pitch of each limb (degrees, forward positive), the arms' spread and the body's lean and height.
    struct Pose
    {
        /// <summary>
        /// Squash is the fraction of height lost, so 0 leaves the body at full size.
        /// </summary>
        public float leftArm, rightArm, leftLeg, rightLeg, spread, lean, lift, squash;

        /// <summary>
        /// Both operators build a new pose field by field: a field added to Pose but left out here
        /// would drop to zero in the blend.
        /// </summary>
        public static Pose operator *(Pose p, float w) => new()
        {
            leftArm = p.leftArm * w, rightArm = p.rightArm * w, leftLeg = p.leftLeg * w, rightLeg = p.rightLeg * w,
            spread = p.spread * w, lean = p.lean * w, lift = p.lift * w, squash = p.squash * w,
        };

        public static Pose operator +(Pose a, Pose b) => new()
        {
            leftArm = a.leftArm + b.leftArm, rightArm = a.rightArm + b.rightArm, leftLeg = a.leftLeg + b.leftLeg, rightLeg = a.rightLeg + b.rightLeg,
            spread = a.spread + b.spread, lean = a.lean + b.lean, lift = a.lift + b.lift, squash = a.squash + b.squash,
        };
    }

    /// <summary>
    /// The animator must sit on this same object, because OnUpdate reads it without a check.
    /// </summary>
    protected internal override void OnCreate() => animator = GetComponent<Animator>()!;

    protected internal override void OnUpdate()
    {
        float t = animator.clock;
        float stride = MathF.Sin(t * strideRate);
        // Highest when stride crosses zero and the legs pass each other, zero at full stretch, so
        // the body bobs twice per stride.
        float bounce = MathF.Abs(MathF.Cos(t * strideRate));
        float flail = MathF.Sin(t * 17f);

        var idle = new Pose { leftArm = 4f, rightArm = 4f, spread = 6f, lift = 0.01f * MathF.Sin(t * 2f) };
        // Each arm swings against the leg on its side: at stride 1 the left arm is at -45 and the
        // left leg at 40.
        var run = new Pose { leftArm = -45f * stride, rightArm = 45f * stride, leftLeg = 40f * stride, rightLeg = -40f * stride, lean = 10f, lift = 0.04f * bounce, spread = 8f };
        var balloonRun = new Pose { leftArm = -40f * stride, rightArm = 165f, leftLeg = 38f * stride, rightLeg = -38f * stride, lean = 6f, lift = 0.04f * bounce, spread = 8f };
        var fall = new Pose { leftArm = 150f + 20f * flail, rightArm = 150f - 20f * flail, leftLeg = 25f * flail, rightLeg = -25f * flail, spread = 40f, lean = -10f };
        var balloonFall = new Pose { leftArm = 20f, rightArm = 170f, leftLeg = 12f + 6f * stride, rightLeg = -4f - 6f * stride, spread = 10f, lean = -4f };
        var hitGround = new Pose { leftArm = 90f, rightArm = 90f, leftLeg = 80f, rightLeg = 80f, lean = 80f, squash = 0.35f, spread = 30f };
        var win = new Pose { leftArm = 160f + 15f * flail, rightArm = 160f - 15f * flail, spread = 30f, lift = 0.25f * bounce };
        var lose = new Pose { leftArm = -5f, rightArm = -5f, lean = 25f, spread = 2f, squash = 0.1f };

        float total = 0f;
        var pose = default(Pose);
        void Blend(string parameter, Pose p)
        {
            float w = animator.weight(parameter);
            // A parameter with no weight adds nothing to the pose or the total, which leaves its
            // share to idle.
            if (w <= 0f) return;
            pose += p * w;
            total += w;
        }
        Blend("isRun", run);
        Blend("isFall", fall);
        Blend("isBalloonFall", balloonFall);
        Blend("isBalloonRun", balloonRun);
        Blend("isHitGround", hitGround);
        Blend("isWin", win);
        Blend("isLose", lose);
        // Idle fills whatever weight is missing: run at 0.4 gets 0.6 of idle. Above 1 the sum is
        // scaled back to an average: run at 1 and fall at 0.5 become two thirds and one third. The
        // division only happens with a total of at least 1.
        if (total < 1f) pose += idle * (1f - total);
        else pose = pose * (1f / total);

        // Pose counts forward pitch as positive, hence the minus on X; spread takes opposite signs
        // to mirror the arms.
        leftArm.localRotation = Rotation.Euler(-pose.leftArm, 0f, -pose.spread);
        rightArm.localRotation = Rotation.Euler(-pose.rightArm, 0f, pose.spread);
        leftLeg.localRotation = Rotation.Euler(-pose.leftLeg, 0f, -3f);
        rightLeg.localRotation = Rotation.Euler(-pose.rightLeg, 0f, 3f);
        body.localRotation = Rotation.Euler(pose.lean, 0f, 0f);
        // Set outright each update, so offsets never build up. The hit-ground squash of 0.35
        // lowers the body by 0.14, cuts its height to 0.65 and widens it to 1.175.
        body.localPosition = new Vector3(0f, pose.lift - pose.squash * 0.4f, 0f);
        body.localScale = new Vector3(1f + pose.squash * 0.5f, 1f - pose.squash, 1f + pose.squash * 0.5f);
        head.localRotation = Rotation.Euler(pose.lean * 0.5f, 0f, 0f);
    }
}
