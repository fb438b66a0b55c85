// The run's small views: they show the run's state and change nothing.

/// <summary>The balloons the character holds, on the in-game display.</summary>
public sealed class BalloonCounter : GameComponent
{
    public Label label = null!;

    /// <summary>The counter's pill, which pulses red while the last balloon is all that holds the character up.</summary>
    public Image? pill;
    int shown = int.MinValue;
    Colour calm;
    const float pulsesPerSecond = 2f;
    static readonly Colour warning = Colour.Hex(0xE63946, 235);

    /// <summary>The counter is pulsing now.</summary>
    public bool pulsing { get; private set; }

    protected internal override void OnStart()
    {
        if (pill != null) calm = pill.colour;
    }

    protected internal override void OnUpdate()
    {
        var player = PlayerControl;
        int count = player.currentBalloonCount;
        if (count != shown)
        {
            shown = count;
            label.text = Numbers.Whole(count);
        }
        pulsing = count == 1 && player.isFlying && GameControl.run.phase == RunPhase.Running;
        if (pill == null) return;
        if (!pulsing)
        {
            pill.colour = calm;
            return;
        }
        // Reduced motion: the warning colour, held.
        float k = Preferences.reduceMotion ? 1f : 0.5f + 0.5f * MathF.Sin((float)(Time.time * pulsesPerSecond * 2.0 * Math.PI));
        pill.colour = Colour.Lerp(calm, warning, 0.35f + 0.65f * k);
    }
}

/// <summary>
/// The run's time on the in-game display and, on a road with a kept best run, the gap to it at the
/// same point of the road (to the rival instead while racing one): green while ahead, red while
/// behind. In the air the gap is the one the road gave, dimmed and tagged HELD until the landing.
/// </summary>
public sealed class RunClockView : GameComponent
{
    public Label time = null!;
    public Label gap = null!;
    public SceneObject gapPill = null!;
    public SceneObject? rivalTag;
    public Label? rivalTagText;
    public SceneObject? heldTag;

    const string goldTag = "GOLD", rivalWord = "RIVAL";
    static readonly Colour tagInk = Colour.Hex(0xD8DEE6);
    static readonly Colour ahead = Colour.Hex(0x7CF29C), behind = Colour.Hex(0xFF8A8A);
    // A quarter of the way to the pill's own colour: plainly dimmer, and still 3:1 over it.
    static readonly Colour heldAhead = Colour.Lerp(ahead, Colour.Hex(0x141830), 0.25f), heldBehind = Colour.Lerp(behind, Colour.Hex(0x141830), 0.25f),
        heldEven = Colour.Lerp(UiPalette.white, Colour.Hex(0x141830), 0.25f);

    protected internal override void OnUpdate()
    {
        var game = GameControl;
        // The same text object comes back for the same tenth: only a change is written.
        var shown = Numbers.LiveTime(game.inGameTracker.ticksSurvived);
        if (!ReferenceEquals(shown, time.text)) time.text = shown;
        // Racing a rival, the gap is the rival's: that is the race the player chose.
        var against = game.run.rival != null ? game.gap.gapToRival : game.gap.gapToBest;
        bool racing = against.HasValue;
        if (gapPill.activeSelf != racing) gapPill.SetActive(racing);
        bool rival = racing && game.run.rival != null;
        if (rivalTag != null && rivalTag.activeSelf != rival) rivalTag.SetActive(rival);
        if (rival && rivalTagText != null)
        {
            // The gold runner is raced as a rival is, and named for what it is.
            var tag = game.run.rivalIsGoldRunner ? goldTag : rivalWord;
            if (!ReferenceEquals(tag, rivalTagText.text)) rivalTagText.text = tag;
            rivalTagText.colour = game.run.rivalIsGoldRunner ? UiPalette.gold : tagInk;
        }
        bool held = racing && game.gap.gapHeld;
        if (heldTag != null && heldTag.activeSelf != held) heldTag.SetActive(held);
        if (against is not int ticks) return;
        var text = Numbers.LiveGap(ticks);
        if (!ReferenceEquals(text, gap.text)) gap.text = text;
        gap.colour = text[0] == '-' ? (held ? heldAhead : ahead) : text[0] == '+' ? (held ? heldBehind : behind) : held ? heldEven : UiPalette.white;
    }
}

/// <summary>
/// A hint that stays for the first seconds of a run and then fades away. It goes by the run's own
/// seconds, so coming back from the pause menu does not bring it back.
/// </summary>
public sealed class HintFader : GameComponent
{
    public Label label = null!;
    public Image? pill;
    public float showFor = 2.5f;
    public float fadeFor = 0.8f;
    byte labelAlpha, pillAlpha;

    // Both fade from the see-through-ness the template gave them.
    protected internal override void OnStart()
    {
        labelAlpha = label.colour.a;
        pillAlpha = pill?.colour.a ?? 0;
    }

    protected internal override void OnUpdate()
    {
        float shownFor = GameControl.inGameTracker.secondsSurvived;
        float alpha = 1f - Math.Clamp((shownFor - showFor) / fadeFor, 0f, 1f);
        label.colour = label.colour.WithAlpha((byte)(labelAlpha * alpha));
        if (pill != null) pill.colour = pill.colour.WithAlpha((byte)(pillAlpha * alpha));
        if (alpha <= 0f) (pill?.gameObject ?? label.gameObject).SetActive(false);
    }
}

/// <summary>
/// The run's first hint: how to steer, in the words of the hands the player last used (the mouse,
/// the keys as bound, the gamepad), and the road's targets on a line under it. It follows the
/// hands while it shows: a player who picks up the gamepad reads the gamepad's words.
/// </summary>
public sealed class SteerHintView : GameComponent
{
    public Label label = null!;
    string targets = "";
    string? shownFor;
    readonly SteerHint words = new();

    protected internal override void OnStart()
    {
        targets = RunResultView.TargetsLine(AreaControl.targets);
        Show();
    }

    protected internal override void OnUpdate() => Show();

    void Show()
    {
        var hint = words.For(PlayerControl.handsInUse, Bindings);
        if (ReferenceEquals(hint, shownFor)) return;
        shownFor = hint;
        label.text = hint + "\n" + targets;
    }
}
