/// <summary>The game's colours, in one place so that the world and the screens agree.</summary>
public static class Palette
{
    public static readonly Colour road = Colour.Hex(0xF4EBDD);
    public static readonly Colour roadStripe = Colour.Hex(0xE9B872);
    public static readonly Colour roadEdge = Colour.Hex(0xE76F51);
    public static readonly Colour ground = Colour.Hex(0x8E160C);
    public static readonly Colour groundGlow = Colour.Hex(0xFFA630);
    public static readonly Colour landingSafe = Colour.Hex(0x3DF5C8);
    public static readonly Colour landingDeadly = Colour.Hex(0xFF2A2A);
    public static readonly Colour fallWarning = Colour.Hex(0xFF4D4D);
    public static readonly Colour cloud = Colour.Hex(0xF4F7FF);
    public static readonly Colour balloonRed = Colour.Hex(0xFF5A5F);
    public static readonly Colour balloonString = Colour.Hex(0x6B6B6B);
    public static readonly Colour popBurst = Colour.Hex(0xFFD166);
    public static readonly Colour finishPole = Colour.Hex(0xFFFFFF);
    public static readonly Colour finishBanner = Colour.Hex(0x06D6A0);
    public static readonly Colour finishCheck = Colour.Hex(0x073B4C);
    public static readonly Colour splitGate = Colour.Hex(0x9BE7FF);
    /// <summary>
    /// The hints of where a bend is cut: a violet no gate, glide mark, ghost or pickup wears, and
    /// faint, so that they sit in the road like paint worn thin rather than things to dodge.
    /// </summary>
    public static readonly Colour cutHint = Colour.Hex(0x7B4DFF, 110);
    /// <summary>The stretch a cut's glide comes down on, fainter still than its corners, so that it shows from high above without hiding the road's stripes.</summary>
    public static readonly Colour cutHintFill = cutHint.WithAlpha(45);

    // The gold runner: a deep old gold with a dark trim, darker than the best run's bright amber and
    // far darker than the pale yellow ghosts, so the three are told apart by lightness as well as hue.
    public static readonly Colour goldRunner = Colour.Hex(0xD4A20C, 235);
    public static readonly Colour goldRunnerTrim = Colour.Hex(0x5E4200, 235);
    public static readonly Colour goldRunnerTrail = Colour.Hex(0xFFF0B0, 255);

    public static readonly Colour ghostBalloon = Colour.Hex(0xFFFFFF, 170);

    // Apart in lightness as well as in hue (a dark blue, a mid green, a light pink, a pale yellow),
    // so that no two of them fall together for eyes that lack one kind of cone: see docs/accessibility.md.
    public static readonly Colour[] ghosts =
    {
        Colour.Hex(0x1F66C4, 150), // blue
        Colour.Hex(0xFF9CCB, 150), // pink
        Colour.Hex(0xFFE14D, 150), // yellow
        Colour.Hex(0x52BC5E, 150), // green
    };

    /// <summary>The ghosts' colours at full strength, for the burst of a ghost destroyed and the marks beside texts.</summary>
    public static readonly Colour[] ghostSolid =
    {
        Colour.Hex(0x1F66C4), Colour.Hex(0xFF9CCB), Colour.Hex(0xFFE14D), Colour.Hex(0x52BC5E),
    };

    /// <summary>Each colour's mark is drawn in this: white on the dark blue, a deep navy on the three light ones.</summary>
    public static readonly Colour[] ghostMarkInk =
    {
        Colour.Hex(0xFFFFFF), Colour.Hex(0x1B1F3B), Colour.Hex(0x1B1F3B), Colour.Hex(0x1B1F3B),
    };

    /// <summary>The marks on the ghosts' balloons, which are all pale: one deep navy for every colour.</summary>
    public static readonly Colour ghostBalloonMarkInk = Colour.Hex(0x1B1F3B);
}

/// <summary>
/// The interface's colours. White text keeps 4.5:1 against every button colour, and against the
/// glass even where a white cloud is behind it; ink keeps it against the panel.
/// </summary>
public static class UiPalette
{
    public static readonly Colour primary = Colour.Hex(0xCC4125);
    public static readonly Colour secondary = Colour.Hex(0x2563D9);
    public static readonly Colour quiet = Colour.Hex(0x5C6B8A);
    public static readonly Colour good = Colour.Hex(0x0E7C61);
    public static readonly Colour off = Colour.Hex(0xC9CED8);
    public static readonly Colour gold = Colour.Hex(0xFFD166);
    /// <summary>The gold runner's buttons and tag: a deep gold that keeps white text at 4.5:1.</summary>
    public static readonly Colour goldRunner = Colour.Hex(0x8C6A00);
    public static readonly Colour panel = Colour.Hex(0xFFFDF8);
    public static readonly Colour ink = Colour.Hex(0x2B2D42);
    public static readonly Colour inkSoft = Colour.Hex(0x585C72);
    public static readonly Colour white = Colour.Hex(0xFFFFFF);
    public static readonly Colour dim = new(20, 24, 48, 150);
    public static readonly Colour glass = new(20, 24, 48, 160);
    public static readonly Colour titleShadow = new(24, 40, 90, 190);
}
