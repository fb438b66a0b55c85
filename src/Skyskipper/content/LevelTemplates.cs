/// <summary>The objects of a level, built in code: pickups, ghosts, the finish, the deadly ground and the cloud layer.</summary>
public static class LevelTemplates
{
    public const string groundTag = "Ground";
    public const string finishTag = "Finish";
    public const string balloonTag = "Balloon";

    /// <summary>
    /// Top of the deadly ground: below the lowest corner (−120) by more than a glide loses on the
    /// last stretch, so every part of the road can be reached from a higher one, and close enough
    /// that a fall ends on it.
    /// </summary>
    public const float groundTop = -128f;
    const float groundSize = 1400f;

    public static readonly Burst popBurst = new(count: 14, speed: 3f, lifetime: 0.5f, size: 0.08f, Palette.popBurst, Palette.balloonRed);

    public static Material RoadMaterial() =>
        new("Road", Palette.road, Palette.roadStripe, stripeEvery: 2f) { edgeColour = Palette.roadEdge, edgeWidth = 0.07f };

    // A balloon pickup: a trigger the player and the ghosts react to, a balloon that bobs, a burst for the pop.
    public static SceneObject BalloonPickup()
    {
        var balloon = new SceneObject("Balloon")
            .Child(new SceneObject("BalloonBody").Scaled(new Vector3(0.35f, 0.42f, 0.35f)).At(new Vector3(0f, 0.25f, 0f))
                .With(new MeshRenderer(Primitive.Sphere, new Material("Balloon", Palette.balloonRed))))
            .Child(new SceneObject("String").Scaled(new Vector3(0.01f, 0.35f, 0.01f)).At(new Vector3(0f, -0.15f, 0f))
                .With(new MeshRenderer(Primitive.Cylinder, new Material("String", Palette.balloonString)) { asLine = true }));
        var popFx = new SceneObject("PopFx").With(new ParticleEffect(popBurst));
        var pickup = new SceneObject("BalloonPickup", balloonTag)
            .With(new SphereCollider(radius: 0.6f) { isTrigger = true })
            .With(new ShadowCaster { radius = 0.16f, reach = 3f })
            .Child(balloon)
            .Child(popFx);
        return pickup.With(new BalloonControl { balloon = balloon, popFx = popFx.GetComponent<ParticleEffect>()! });
    }

    // Across the chest (the torso is 0.26 wide) and across most of a balloon's face (0.2): a few
    // pixels wider than a finger at the distance the ghosts run ahead of the camera.
    const float chestMarkSize = 0.24f, balloonMarkSize = 0.17f;

    // A ghost: a pale see-through runner with a balloon, that only touches triggers, so it never
    // shoves the player or the road. Its colour is given when area creation makes it.
    public static SceneObject Ghost()
    {
        var look = Palette.ghosts[0];
        var model = CharacterTemplate.RunnerModel(look, look, look, out var hand);
        // The colour-blind aid: the ghost's mark on its chest and its back, and on every balloon.
        var marks = new List<SceneObject>();
        SceneObject Mark(string name, Vector3 at, float size)
        {
            var part = new SceneObject(name).At(at).Scaled(new Vector3(size, size, size))
                .With(new MeshRenderer(Shapes.Mark(GhostMark.Circle), new Material(GhostMarks.materialName, Palette.ghostMarkInk[0]) { glow = 0.6f }));
            marks.Add(part);
            return part;
        }
        model.Find("Body")!.Child(Mark("ChestMark", new Vector3(0f, 0.46f, 0.112f), chestMarkSize)).Child(Mark("BackMark", new Vector3(0f, 0.46f, -0.112f), chestMarkSize));
        var balloonParent = new SceneObject("BalloonParent").At(new Vector3(0.17f, 0.29f, 0f));
        var balloons = new List<SceneObject>();
        for (int i = 0; i < 6; i++)
        {
            float angle = i * 60f * Rotation.toRadians;
            var offset = i == 0 ? new Vector3(0f, 0.75f, 0f) : new Vector3(MathF.Sin(angle) * 0.18f, 0.62f, MathF.Cos(angle) * 0.18f);
            var balloon = new SceneObject("GhostBalloon" + i)
                .Child(new SceneObject("Body").At(offset).Scaled(new Vector3(0.2f, 0.24f, 0.2f))
                    .With(new MeshRenderer(Primitive.Sphere, new Material("GhostBalloon", Palette.ghostBalloon))))
                .Child(new SceneObject("String").At(offset * 0.5f).Scaled(new Vector3(0.01f, offset.Length(), 0.01f))
                    .With(new MeshRenderer(Primitive.Cylinder, new Material("String", Palette.balloonString)) { asLine = true }))
                .Child(Mark("BalloonMark", offset + new Vector3(0f, 0f, 0.102f), balloonMarkSize))
                .Child(Mark("BalloonBackMark", offset - new Vector3(0f, 0f, 0.102f), balloonMarkSize));
            // One shows until the run begins and the balloon table takes over.
            if (i > 0) balloon.SetActive(false);
            balloonParent.Child(balloon);
            balloons.Add(balloon);
        }
        var ghost = new SceneObject("Ghost")
            .With(new Rigidbody { mass = 1f, useGravity = false, constraints = RigidbodyConstraints.FreezeAll })
            .With(new CapsuleCollider(radius: 0.3f, height: 1.2f) { isTrigger = true, center = new Vector3(0f, 0.1f, 0f) })
            .With(new ShadowCaster { radius = 0.22f, reach = 4f })
            .Child(model)
            .Child(balloonParent)
            .With(new GhostMarkView { parts = marks });
        return ghost.With(new EnemyControl
        {
            enemyBalloons = balloons,
            enemyHand = hand,
            balloonParent = balloonParent,
            enemyModel = model,
        });
    }

    /// <summary>
    /// A kept run raced again. The road's best run is a golden runner, less see-through than the
    /// ghosts and glowing a little so that it reads as gold in any light; a rival's is a steel-blue
    /// silver one, darker, so that the two side by side (and the silver one on the pale road) are
    /// told apart by lightness as well as hue.
    /// The road's gold runner (the expert's gold run) is a deep old gold with a dark trim and a pale
    /// gold trail: darker than the best run, less see-through than either.
    /// Each has a trail of its own colour and no body.
    /// </summary>
    public static SceneObject RunGhost(GhostLook look)
    {
        var (body, trim, trailColour, glow, name) = look switch
        {
            GhostLook.Golden => (Colour.Hex(0xFFB300, 225), Colour.Hex(0xE08E00, 225), Colour.Hex(0xFFC21A, 255), 0.45f, "BestRun"),
            GhostLook.GoldRunner => (Palette.goldRunner, Palette.goldRunnerTrim, Palette.goldRunnerTrail, 0.3f, "GoldRunner"),
            _ => (Colour.Hex(0xAEB9C8, 205), Colour.Hex(0x6E7A8C, 205), Colour.Hex(0x8FA3BE, 255), 0.2f, "Rival"),
        };
        var model = CharacterTemplate.RunnerModel(body, body, trim, out _);
        var parts = new List<MeshRenderer>();
        model.GetComponentsInChildren(parts);
        foreach (var part in parts) part.material.glow = glow;
        var trail = new LineTrail
        {
            colour = trailColour, lifetime = 0.9f,
            offsets = new[] { new Vector3(-0.14f, 0.5f, 0f), new Vector3(0.14f, 0.5f, 0f), new Vector3(0f, 0.2f, 0f) },
        };
        return new SceneObject(name).Child(model).With(trail).With(new RunGhost { look = look, model = model.transform, trail = trail });
    }

    /// <summary>The burst of a ghost that the character destroyed, in the ghost's colour.</summary>
    public static SceneObject GhostBurst(Colour colour) =>
        new SceneObject("GhostBurst").With(new ParticleEffect(new Burst(count: 32, speed: 3.5f, lifetime: 0.8f, size: 0.12f, colour, new Colour(255, 255, 255))));

    // The finish: a tall trigger across the road, and the spot on the road where the player stops.
    public static SceneObject FinishLine()
    {
        var restingPlace = new SceneObject("PlayerFinishPosition");
        return new SceneObject("FinishLine", finishTag)
            .With(new BoxCollider(new Vector3(5f, 10f, 5f)) { isTrigger = true, center = new Vector3(0f, 3f, 0f) })
            .With(new FinishArea { playerFinishPosition = restingPlace.transform })
            .Child(restingPlace);
    }

    // An arch over the finish: two poles and a chequered banner.
    public static SceneObject FinishDeco()
    {
        var pole = new Material("FinishPole", Palette.finishPole);
        return new SceneObject("FinishDeco")
            .Child(new SceneObject("LeftPole").At(new Vector3(-1.6f, 1.5f, 0f)).Scaled(new Vector3(0.15f, 3f, 0.15f)).With(new MeshRenderer(Primitive.Cylinder, pole)))
            .Child(new SceneObject("RightPole").At(new Vector3(1.6f, 1.5f, 0f)).Scaled(new Vector3(0.15f, 3f, 0.15f)).With(new MeshRenderer(Primitive.Cylinder, pole)))
            .Child(new SceneObject("Banner").At(new Vector3(0f, 2.8f, 0f)).Scaled(new Vector3(3.4f, 0.5f, 0.08f))
                .With(new MeshRenderer(Primitive.Cube, new Material("FinishBanner", Palette.finishBanner, Palette.finishCheck, stripeEvery: 0.25f))));
    }

    // A split's gate: two slim posts at the road's edges and a thin bar high over it, pale and
    // faintly glowing, so it reads as a mark to pass rather than a thing in the way. No collider:
    // a gate is passed by the runner's road point, not touched. Its parts share two materials.
    public static SceneObject SplitGate() =>
        new SceneObject("SplitGate")
            .Child(new SceneObject("LeftPost").At(new Vector3(-1.3f, 1.3f, 0f)).Scaled(new Vector3(0.06f, 2.6f, 0.06f)).With(new MeshRenderer(Primitive.Cylinder, gatePost)))
            .Child(new SceneObject("RightPost").At(new Vector3(1.3f, 1.3f, 0f)).Scaled(new Vector3(0.06f, 2.6f, 0.06f)).With(new MeshRenderer(Primitive.Cylinder, gatePost)))
            .Child(new SceneObject("Bar").At(new Vector3(0f, 2.6f, 0f)).Scaled(new Vector3(2.66f, 0.08f, 0.04f)).With(new MeshRenderer(Primitive.Cube, gateBar)));

    static readonly Material gatePost = new("SplitGatePost", Palette.splitGate) { glow = 0.4f };

    // Where a bend is cut, painted flat on the road: chevrons at the take-off pointing the way to
    // leave it, and the four corners of the stretch the glide comes down on. Faint, flat and of a
    // colour of their own, so that they read as advice: nothing stands up like a gate, nothing is a
    // ring like the glide's landing mark. The chevrons are a stride and a half long, to be read from a second away; the landing's
    // stretch spans most of the road's width (two units) and a glide's landing spread, a faint
    // fill for seeing it from high in the air, its corners for seeing it from close by.
    public static SceneObject CutTakeOff() =>
        new SceneObject("CutTakeOff").With(new MeshRenderer(cutChevrons, cutHint));

    public static SceneObject CutLanding() =>
        new SceneObject("CutLanding")
            .Child(new SceneObject("Stretch").With(new MeshRenderer(cutStretch, cutHintFill)))
            .Child(new SceneObject("Corners").With(new MeshRenderer(cutCorners, cutHint)));

    const float cutLandingWidth = 1.7f, cutLandingLength = 4f;
    static readonly Mesh cutChevrons = Shapes.Chevrons(count: 3, width: 1.1f, depth: 0.4f, thickness: 0.16f, spacing: 0.55f);
    static readonly Mesh cutStretch = Shapes.Rectangle(cutLandingWidth, cutLandingLength);
    static readonly Mesh cutCorners = Shapes.Corners(cutLandingWidth, cutLandingLength, arm: 0.5f, thickness: 0.12f);
    static readonly Material cutHint = new("CutHint", Palette.cutHint) { glow = 0.35f };
    static readonly Material cutHintFill = new("CutHintStretch", Palette.cutHintFill) { glow = 0.35f };
    static readonly Material gateBar = new("SplitGateBar", Palette.splitGate) { glow = 0.6f };

    // The deadly ground: one wide slab of glowing lava under the whole course, deadly from far above.
    public static SceneObject Ground() =>
        new SceneObject("Ground", groundTag)
            .At(new Vector3(0f, groundTop - 1f, 0f))
            .With(new BoxCollider(new Vector3(groundSize, 2f, groundSize)))
            .Child(new SceneObject("GroundSurface").Scaled(new Vector3(groundSize, 2f, groundSize))
                .With(new MeshRenderer(Primitive.Cube, new Material("Lava", Palette.ground, Palette.groundGlow, stripeEvery: 0.03f) { glow = 1f })));

    /// <summary>
    /// What a glide shows beside the character: the mark where it would come down (a ring on the
    /// road, a red one over the lava or wherever the landing would be the end, with a thread down to
    /// it), and the ring around the character that shrinks as a flight without balloons runs out of time.
    /// They are drawn over everything: the landing lies straight ahead, behind the character and its
    /// balloons as the camera sees it.
    /// </summary>
    public static SceneObject GlideMarks()
    {
        // On the road a ring with a dot; where the glide ends the run a cross: the shape says it as well as the colour.
        var mark = LandingMark("LandingMark", glow: 1f, alpha: 255);
        // Where letting go now would land: the same shapes, fainter.
        var letGo = LandingMark("LetGoMark", glow: 0.3f, alpha: 110);
        var drop = new SceneObject("DropLine").With(new MeshRenderer(Primitive.Cylinder, new Material("DropLine", Palette.landingSafe.WithAlpha(150)) { overlay = true }) { asLine = true });
        var fallRing = new SceneObject("FallRing").With(new MeshRenderer(Shapes.Ring(0.86f, 1f), new Material("FallRing", Palette.fallWarning) { glow = 1f, overlay = true }));
        return new SceneObject("GlideMarks").Child(mark).Child(letGo).Child(drop).Child(fallRing)
            .With(new GlideMarks { mark = mark.transform, letGoMark = letGo.transform, drop = drop.transform, fallRing = fallRing.transform });
    }

    static SceneObject LandingMark(string name, float glow, byte alpha) =>
        new SceneObject(name)
            .Child(new SceneObject("Safe")
                .Child(new SceneObject("Ring").With(new MeshRenderer(Shapes.Ring(0.72f, 1f), new Material("LandingRing", Palette.landingSafe.WithAlpha(alpha)) { glow = glow, overlay = true })))
                .Child(new SceneObject("Dot").With(new MeshRenderer(Shapes.Ring(0f, 0.22f, 16), new Material("LandingDot", Palette.landingSafe.WithAlpha(alpha)) { glow = glow, overlay = true }))))
            .Child(new SceneObject("Deadly").With(new MeshRenderer(Shapes.Cross(0.95f, 0.3f), new Material("LandingCross", Palette.landingDeadly.WithAlpha(alpha)) { glow = glow, overlay = true })));

    // The sea of clouds that stays a fixed depth below the character, so the drop always looks deep:
    // many flattened puffs made into one mesh, so the whole layer is one thing to draw.
    public static SceneObject CloudLayer()
    {
        var random = new Random(17);
        var puffs = new List<(Vector3 at, Vector3 size)>();
        for (int i = 0; i < 90; i++)
        {
            float angle = (float)(random.NextDouble() * Math.PI * 2);
            float distance = 20f + (float)Math.Sqrt(random.NextDouble()) * 260f;
            float size = 14f + (float)random.NextDouble() * 26f;
            puffs.Add((new Vector3(MathF.Cos(angle) * distance, (float)random.NextDouble() * 4f - 2f, MathF.Sin(angle) * distance), new Vector3(size, size * 0.28f, size * 0.8f)));
        }
        return new SceneObject("CloudLayer").With(new DecoControl())
            .With(new MeshRenderer(Shapes.Ellipsoids(puffs), new Material("Cloud", Palette.cloud)));
    }

    // A loose balloon that drifts up on a steady push.
    public static SceneObject FloatingBalloon() =>
        new SceneObject("FloatingBalloon")
            .With(new Rigidbody { mass = 0.1f, constraints = RigidbodyConstraints.FreezeRotation })
            .With(new SphereCollider(radius: 0.3f))
            .With(new BalloonForces { balloonAddForces = new Vector3(0.05f, 1.1f, 0f) })
            .Child(new SceneObject("BalloonBody").Scaled(new Vector3(0.35f, 0.42f, 0.35f))
                .With(new MeshRenderer(Primitive.Sphere, new Material("Balloon", Palette.balloonRed))));

    public static Template balloonTemplate { get; } = new("BalloonPickup", BalloonPickup);
    public static Template enemyTemplate { get; } = new("Ghost", Ghost);
    public static Template splitGateTemplate { get; } = new("SplitGate", SplitGate);
    public static Template cutTakeOffTemplate { get; } = new("CutTakeOff", CutTakeOff);
    public static Template cutLandingTemplate { get; } = new("CutLanding", CutLanding);
}
