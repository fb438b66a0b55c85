/// <summary>
/// The player's character: a small round runner holding a bunch of balloons. Its body is a
/// capsule that stands a hair below its feet, so that it keeps touching the road while it runs on it.
/// </summary>
public static class CharacterTemplate
{
    /// <summary>
    /// With the lift of 20 that the flight adds every frame, a mass of 2.2 leaves a pull of about
    /// 0.7 units/s² downwards: a glide sinks slowly, about 3 units in the first 3 seconds, so a
    /// sharp bend can be cut to the road below, and the balloons (one per 1.3 s) run out first on
    /// a long one.
    /// </summary>
    public const float mass = 2.2f;
    public const float colliderRadius = 0.2f;
    public const float colliderHeight = 0.8f;

    /// <summary>How far the capsule reaches below the feet: deep enough to stay in touch over the collider's chords.</summary>
    public const float footDepth = 0.08f;

    public static readonly Colour skin = Colour.Hex(0xFFD6A5);
    public static readonly Colour suit = Colour.Hex(0x3A86FF);
    public static readonly Colour trousers = Colour.Hex(0x22315F);
    static readonly Burst pop = new(count: 24, speed: 4f, lifetime: 0.6f, size: 0.1f, Palette.popBurst, Palette.balloonRed);
    // One balloon of the bunch gone in the air: a small pop in its colour (the costume's shade).
    static readonly Burst balloonLoss = new(count: 10, speed: 2.2f, lifetime: 0.4f, size: 0.05f, Palette.balloonRed, new Colour(255, 255, 255));
    static readonly Burst landingDust = new(count: 14, speed: 1.4f, lifetime: 0.5f, size: 0.06f, Colour.Hex(0xE9DCC0), new Colour(255, 255, 255));

    public static SceneObject Player()
    {
        var model = RunnerModel(suit, skin, trousers, out var hand);
        var bunch = BalloonBunch(Palette.balloonRed);
        var balloons = new SceneObject("Balloons").Scaled(new Vector3(0.016f, 0.016f, 0.016f)).Child(bunch);
        // Until the first frame of a run moves it to the hand, the bunch waits where the hand hangs.
        bunch.Scaled(new Vector3(13.4f, 13.4f, 13.4f));
        var balloonParent = new SceneObject("BalloonParent").At(new Vector3(0.17f, 0.29f, 0f)).Child(balloons);
        var popFx = new SceneObject("BalloonPop").With(new ParticleEffect(pop));
        var lossFx = new SceneObject("BalloonLoss").At(new Vector3(0f, 0.5f, 0f)).With(new ParticleEffect(balloonLoss));
        balloonParent.Child(lossFx);
        var dustFx = new SceneObject("LandingDust").At(new Vector3(0f, 0.03f, 0f)).With(new ParticleEffect(landingDust));
        // Two speed lines beside the shoulders while a glide goes fast.
        var trail = new LineTrail { offsets = new[] { new Vector3(-0.22f, 0.45f, 0f), new Vector3(0.22f, 0.45f, 0f) } };
        var player = new SceneObject("Player")
            .With(new Rigidbody { mass = mass, constraints = RigidbodyConstraints.FreezeAll })
            .With(new CapsuleCollider(colliderRadius, colliderHeight) { center = new Vector3(0f, colliderHeight / 2f - footDepth, 0f) })
            .With(new ShadowCaster { radius = 0.2f, reach = 60f })
            .Child(model)
            .Child(balloonParent)
            .Child(popFx)
            .Child(dustFx)
            .With(trail);
        var look = new CostumeLook { head = model.Find("Head")!.transform, balloonShades = BunchShades };
        model.Find("Torso")!.GetComponentsInChildren(look.suit);
        model.Find("LeftArm")!.GetComponentsInChildren(look.suit);
        model.Find("RightArm")!.GetComponentsInChildren(look.suit);
        bunch.GetComponentsInChildren(look.balloons);
        look.balloons.RemoveAll(r => r.material.name != "Balloon");
        player.With(look);
        return player.With(new PlayerControl
        {
            playerModel = model.transform,
            playerHand = hand,
            balloonParent = balloonParent,
            playerBalloons = new List<SceneObject> { balloons },
            balloonPop = popFx.GetComponent<ParticleEffect>()!,
            balloonLossPop = lossFx.GetComponent<ParticleEffect>()!,
            landingDust = dustFx.GetComponent<ParticleEffect>()!,
            glideTrail = trail,
        });
    }

    /// <summary>A runner figure with an animator and its procedural rig; <paramref name="hand"/> is the right hand.</summary>
    public static SceneObject RunnerModel(Colour top, Colour face, Colour legs, out Transform hand)
    {
        var topMaterial = new Material("Top", top);
        var legMaterial = new Material("Legs", legs);
        var faceMaterial = new Material("Face", face);
        SceneObject Limb(string name, Vector3 pivot, float length, float thickness, Material material) =>
            new SceneObject(name).At(pivot)
                .Child(new SceneObject(name + "Mesh").At(new Vector3(0f, -length / 2f, 0f)).Scaled(new Vector3(thickness, length, thickness))
                    .With(new MeshRenderer(Primitive.Capsule, material)));

        var handObject = new SceneObject("Hand").At(new Vector3(0f, -0.27f, 0f));
        var rightArm = Limb("RightArm", new Vector3(0.17f, 0.56f, 0f), 0.27f, 0.08f, topMaterial).Child(handObject);
        var leftArm = Limb("LeftArm", new Vector3(-0.17f, 0.56f, 0f), 0.27f, 0.08f, topMaterial);
        var leftLeg = Limb("LeftLeg", new Vector3(-0.07f, 0.3f, 0f), 0.3f, 0.1f, legMaterial);
        var rightLeg = Limb("RightLeg", new Vector3(0.07f, 0.3f, 0f), 0.3f, 0.1f, legMaterial);
        var head = new SceneObject("Head").At(new Vector3(0f, 0.72f, 0f))
            .Child(new SceneObject("HeadMesh").Scaled(new Vector3(0.24f, 0.24f, 0.24f)).With(new MeshRenderer(Primitive.Sphere, faceMaterial)))
            .Child(new SceneObject("Nose").At(new Vector3(0f, 0f, 0.12f)).Scaled(new Vector3(0.05f, 0.05f, 0.05f)).With(new MeshRenderer(Primitive.Sphere, faceMaterial)));
        var torso = new SceneObject("Torso").At(new Vector3(0f, 0.45f, 0f)).Scaled(new Vector3(0.26f, 0.34f, 0.2f))
            .With(new MeshRenderer(Primitive.Capsule, topMaterial));
        var body = new SceneObject("Body").Child(torso).Child(head).Child(leftArm).Child(rightArm).Child(leftLeg).Child(rightLeg);
        var model = new SceneObject("Model").With(new Animator()).Child(body);
        model.With(new RunnerRig
        {
            body = body.transform, head = head.transform,
            leftArm = leftArm.transform, rightArm = rightArm.transform,
            leftLeg = leftLeg.transform, rightLeg = rightLeg.transform,
        });
        hand = handObject.transform;
        return model;
    }

    public static readonly Colour[] BunchShades = { Palette.balloonRed, Colour.Hex(0xFFD166), Colour.Hex(0x06D6A0), Colour.Hex(0x118AB2), Colour.Hex(0xEF476F) };

    // One place per balloon that can be held: the first six make the round bunch of the start, the
    // rest widen it sideways, so that a full bunch stays low above the head.
    static readonly Vector3[] bunchPlaces =
    {
        new(0f, 2.6f, 0f), new(-0.7f, 2.2f, 0.2f), new(0.7f, 2.25f, -0.15f), new(0.1f, 2.1f, 0.7f), new(-0.2f, 2.2f, -0.7f),
        new(0f, 3.45f, -0.1f), new(-1.35f, 2.5f, 0f), new(1.35f, 2.55f, 0.1f), new(-1f, 3.1f, -0.4f), new(1f, 3.15f, 0.4f),
        new(1.75f, 2f, -0.3f),
    };

    /// <summary>
    /// A bunch of balloons on strings, in units of its own (the holder scales it down to size): one
    /// balloon and its string (children 2i and 2i+1) for each balloon that can be held.
    /// </summary>
    public static SceneObject BalloonBunch(Colour colour)
    {
        var bunch = new SceneObject("Bunch");
        var offsets = bunchPlaces;
        var shades = BunchShades;
        for (int i = 0; i < offsets.Length; i++)
        {
            var o = offsets[i];
            bunch.Child(new SceneObject("Balloon" + i).At(o).Scaled(new Vector3(0.8f, 0.95f, 0.8f))
                .With(new MeshRenderer(Primitive.Sphere, new Material("Balloon", shades[i % shades.Length]))));
            bunch.Child(new SceneObject("String" + i).At(o * 0.5f).Scaled(new Vector3(0.03f, o.Length(), 0.03f))
                .Turned(new Vector3(MathF.Atan2(o.Z, o.Y) * Rotation.toDegrees, 0f, -MathF.Atan2(o.X, o.Y) * Rotation.toDegrees))
                .With(new MeshRenderer(Primitive.Cylinder, new Material("String", Palette.balloonString)) { asLine = true }));
        }
        return bunch;
    }
}
