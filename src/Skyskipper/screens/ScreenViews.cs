// Small views that the screen templates carry: they show the game's state and change nothing.

/// <summary>
/// The player's coins (the main menu, the missions window). They show as they are when it opens;
/// coins earned while it is open count up to the new sum, in at most a second, so the gain is seen.
/// </summary>
public sealed class CoinsView : Component
{
    const float countFor = 0.8f;
    public Label label = null!;
    double shown = double.NaN;
    int written = int.MinValue;
    double rate;

    // Shown from the frame the view is made, not one later.
    protected internal override void OnCreate() => OnUpdate();

    protected internal override void OnUpdate()
    {
        int money = SaveGame.Instance.gameValues.money;
        if (double.IsNaN(shown) || money < shown) shown = money;
        else if (shown < money)
        {
            if (rate <= 0) rate = Math.Max(1.0, (money - shown) / countFor);
            shown = Math.Min(money, shown + rate * Time.unscaledDeltaTime);
        }
        if (shown >= money) rate = 0;
        int now = (int)shown;
        if (now == written) return;
        written = now;
        label.text = Numbers.Whole(now);
    }
}

/// <summary>The balloons the character holds, on the in-game display.</summary>
public sealed class BalloonCounter : Component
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
        var player = PlayerControl.Instance;
        int count = player.currentBalloonCount;
        if (count != shown)
        {
            shown = count;
            label.text = Numbers.Whole(count);
        }
        pulsing = count == 1 && player.isFlying && GameControl.Instance.run.phase == RunPhase.Running;
        if (pill == null) return;
        if (!pulsing)
        {
            pill.colour = calm;
            return;
        }
        // Reduced motion: the warning colour, held.
        float k = Preferences.Instance.reduceMotion ? 1f : 0.5f + 0.5f * MathF.Sin((float)(Time.time * pulsesPerSecond * 2.0 * Math.PI));
        pill.colour = Colour.Lerp(calm, warning, 0.35f + 0.65f * k);
    }
}

/// <summary>
/// The run's time on the in-game display and, on a road with a kept best run, the gap to it at the
/// same point of the road (to the rival instead while racing one): green while ahead, red while
/// behind. In the air the gap is the one the road gave, dimmed and tagged HELD until the landing.
/// </summary>
public sealed class RunClockView : Component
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
        var game = GameControl.Instance;
        // The same text object comes back for the same tenth: only a change is written.
        var shown = Numbers.LiveTime(game.inGameTracker.ticksSurvived);
        if (!ReferenceEquals(shown, time.text)) time.text = shown;
        // Racing a rival, the gap is the rival's: that is the race the player chose.
        var against = game.run.rival != null ? game.gapToRival : game.gapToBest;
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
        bool held = racing && game.gapHeld;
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
public sealed class HintFader : Component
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
        float shownFor = GameControl.Instance.inGameTracker.secondsSurvived;
        float alpha = 1f - Math.Clamp((shownFor - showFor) / fadeFor, 0f, 1f);
        label.colour = label.colour.WithAlpha((byte)(labelAlpha * alpha));
        if (pill != null) pill.colour = pill.colour.WithAlpha((byte)(pillAlpha * alpha));
        if (alpha <= 0f) (pill?.gameObject ?? label.gameObject).SetActive(false);
    }
}

/// <summary>The end screen's account of the run: its time, balloons and pickups, and the best winning time.</summary>
public sealed partial class RunResultView : Component
{
    public bool won;
    public ScoreStarsControl? stars;
    public Label? coins;
    public Label? title;

    /// <summary>The lost run's title names how it was lost.</summary>
    public static string LossTitle(RunLoss how) => how switch
    {
        RunLoss.Ground => "INTO THE LAVA!",
        RunLoss.Fall => "OUT OF BALLOONS!",
        RunLoss.Landing => "HARD LANDING!",
        _ => "RUN OVER",
    };

    protected internal override void OnStart()
    {
        var screen = GetComponent<EndGameScreen>()!;
        var player = PlayerControl.Instance;
        if (!won && title != null) title.text = LossTitle(GameControl.Instance.run.loss);
        int ticks = GameControl.Instance.inGameTracker.ticksSurvived;
        screen.scoreText.text = "Time " + Numbers.Time(ticks) + "\nBalloons " + Numbers.Whole(player.currentBalloonCount) + "   Pickups " + Numbers.Whole(player.pickupsTaken);

        var game = GameControl.Instance;
        StartRoutine(LightStars(Rewards.StarsFor(game.runMedal)));
        if (coins != null) coins.text = "+" + Numbers.Whole(game.lastRunCoins);
        screen.highScoreText.text = MedalLine(game.runMedal, ticks, AreaControl.Instance.targets);
        // The quickest win of all is still kept, for tools and older saves; the road's best is the one shown.
        var preferences = Preferences.Instance;
        if (won && (preferences.bestWinSeconds is not float best || ticks < Clock.TicksOf(best)))
        {
            preferences.bestWinSeconds = Clock.SecondsOf(ticks);
            // Written with the run's other files of ours, not on the card's first frame, where a
            // flush to the disk was a hitch.
            preferences.SaveLater();
        }
    }

    /// <summary>
    /// The medal over how far the next medal was, so that no time can be read as a medal's mark
    /// ("Silver" over "1.80 s to gold"; the card's own line gives the run's time), or gold with its
    /// time ("Gold 88.20 s!"); for a lost run, what the road asks, a medal a line.
    /// </summary>
    public static string MedalLine(Medal medal, int ticks, RoadTargets targets)
    {
        if (medal == Medal.None) return TargetsLine(targets, between: "\n");
        if (medal == Medal.Gold) return Medals.Title(medal) + " " + Numbers.Time(ticks) + "!";
        int next = medal == Medal.Silver ? targets.goldTicks : targets.silverTicks;
        // A silver or bronze run was at least a tick behind the next mark, and a tick reads as at
        // least a hundredth: never "0.00 s to gold".
        return Medals.Title(medal) + "\n" + Numbers.Time(Math.Max(1, ticks - next)) + " to " + Medals.Name(medal + 1);
    }

    /// <summary>The road's targets as the pause menu and the run's first seconds show them: "Gold 88.00 s / Silver 95.00 s" (the font holds ASCII only).</summary>
    public static string TargetsLine(RoadTargets targets, string between = " / ") => "Gold " + Numbers.Time(targets.goldTicks) + between + "Silver " + Numbers.Time(targets.silverTicks);
}

/// <summary>The road's targets on a label, as the screen opens: the pause menu's line.</summary>
public sealed class RoadTargetsView : Component
{
    public Label label = null!;

    protected internal override void OnStart() => label.text = RunResultView.TargetsLine(AreaControl.Instance.targets);
}

/// <summary>
/// The run's first hint: how to steer, in the words of the hands the player last used (the mouse,
/// the keys as bound, the gamepad), and the road's targets on a line under it. It follows the
/// hands while it shows: a player who picks up the gamepad reads the gamepad's words.
/// </summary>
public sealed class SteerHintView : Component
{
    public Label label = null!;
    string targets = "";
    string? shownFor;

    protected internal override void OnStart()
    {
        targets = RunResultView.TargetsLine(AreaControl.Instance.targets);
        Show();
    }

    protected internal override void OnUpdate() => Show();

    void Show()
    {
        var hint = SteerHint.For(PlayerControl.Instance.handsInUse);
        if (ReferenceEquals(hint, shownFor)) return;
        shownFor = hint;
        label.text = hint + "\n" + targets;
    }
}

public sealed partial class RunResultView
{
    // The stars start their own count in their start step; the rating is given once they have.
    IEnumerator<Wait> LightStars(int count)
    {
        yield return Wait.NextFrame;
        stars?.ChangeState(count);
    }
}

/// <summary>
/// F3 turns the frame-rate counter on and off (kept in the preferences). It shows on every screen,
/// so that the key is answered at once wherever it is pressed.
/// </summary>
public sealed class FrameRateToggle : Component
{
    public SceneObject counter = null!;

    protected internal override void OnUpdate()
    {
        var preferences = Preferences.Instance;
        if (Input.GetShortcutDown(Key.F3))
        {
            preferences.showFrameRate = !preferences.showFrameRate;
            preferences.Save();
        }
        counter.SetActive(preferences.showFrameRate && !Covered());
    }

    // A menu, a window or an end card fills the middle of the window: the counter would only
    // show through its dimming, so it waits until the run or the main menu is back.
    bool Covered()
    {
        var flow = GameControl.Instance;
        if (flow == null || flow.currentScreen is not { } screen) return false;
        if (screen.GetComponent<PauseMenuScreen>() != null || screen.GetComponent<EndGameScreen>() != null) return true;
        var shown = flow.UIParent.Children;
        for (int i = 0; i < shown.Count; i++)
            if (shown[i].gameObject != gameObject && shown[i].gameObject != screen && !shown[i].gameObject.isGoing) return true;
        return false;
    }
}

/// <summary>The settings window's graphics choice: low or high quality, kept in the preferences, the chosen one marked.</summary>
public sealed class GraphicsChoice : Component
{
    public Image low = null!;
    public Image high = null!;

    public static void Choose(bool high)
    {
        var preferences = Preferences.Instance;
        preferences.highGraphics = high;
        preferences.Save();
        Graphics.highQuality = high;
    }

    protected internal override void OnUpdate()
    {
        bool isHigh = Preferences.Instance.highGraphics;
        high.colour = isHigh ? ChoiceRow.chosenFill : ChoiceRow.otherFill;
        low.colour = isHigh ? ChoiceRow.otherFill : ChoiceRow.chosenFill;
    }
}

/// <summary>"Not enough coins" for a moment under the item, and the coin counter shakes and flashes.</summary>
public sealed class CoinsShortNotice : Component
{
    const float showFor = 1.6f;
    const float shakeFor = 0.5f;

    public Label label = null!;
    public RectTransform purse = null!;
    public Image purseImage = null!;
    float shownFor = float.PositiveInfinity;
    Vector2 purseHome;
    Colour purseColour;

    protected internal override void OnStart()
    {
        purseHome = purse.anchoredPosition;
        purseColour = purseImage.colour;
    }

    public void Show()
    {
        shownFor = 0f;
        label.gameObject.SetActive(true);
    }

    public bool isShowing => shownFor < showFor;

    protected internal override void OnUpdate()
    {
        if (float.IsPositiveInfinity(shownFor)) return;
        shownFor += Time.unscaledDeltaTime;
        // With reduced motion the counter only flashes.
        float shake = shownFor < shakeFor && !Preferences.Instance.reduceMotion ? MathF.Sin(shownFor * 45f) * 24f * (1f - shownFor / shakeFor) : 0f;
        purse.anchoredPosition = purseHome + new Vector2(shake, 0f);
        purseImage.colour = shownFor < shakeFor ? UiPalette.primary : purseColour;
        if (shownFor >= showFor)
        {
            label.gameObject.SetActive(false);
            shownFor = float.PositiveInfinity;
        }
    }
}

/// <summary>
/// While the costumes screen is open the camera looks at the character from the front, the whole
/// figure and its balloons framed between the tabs and the item card, and the ghosts waiting on the
/// road ahead step out of the picture; closing it puts the camera and the ghosts back.
/// </summary>
public sealed class CostumePreview : Component
{
    static readonly Vector3 viewFrom = new(0f, 0.8f, 2.8f);
    static readonly Vector3 lookAt = new(0f, 0.34f, 0f);

    Transform? cameraParent;
    Vector3 cameraPosition;
    Quaternion cameraRotation;

    protected internal override void OnStart()
    {
        if (Camera.main is not { } camera) return;
        var view = camera.transform;
        var player = PlayerControl.Instance.transform;
        cameraParent = view.parent;
        cameraPosition = view.localPosition;
        cameraRotation = view.localRotation;
        view.SetParent(player);
        view.localPosition = viewFrom;
        view.LookAt(player.TransformPoint(lookAt));
        ShowGhosts(false);
    }

    static void ShowGhosts(bool shown)
    {
        foreach (var ghost in AreaControl.Instance.currentEnemies)
            if (!ghost.isGoing) ghost.SetActive(shown);
    }

    protected internal override void OnDestroyed()
    {
        ShowGhosts(true);
        if (Camera.main is not { } camera) return;
        var view = camera.transform;
        view.SetParent(cameraParent);
        view.localPosition = cameraPosition;
        view.localRotation = cameraRotation;
    }
}

/// <summary>
/// A wide button's icon and caption, kept together in the middle of its pill at the player's text
/// size and in this window: the caption grows with the text size, or shrinks where it is too long
/// for the pill, so the pair is placed again whenever either, the window or the caption changes
/// (a larger caption would otherwise push the pair off to the right, a shrunk one leave it left).
/// </summary>
public sealed class IconCaption : Component
{
    public RectTransform icon = null!;
    public Label caption = null!;
    public float iconWidth, gap, room;
    (float textScale, int width, int height) placedFor = (float.NaN, 0, 0);
    string? placedText;

    protected internal override void OnCreate() => Place();

    protected internal override void OnUpdate()
    {
        if (placedFor != (TextLayout.textScale, Screen.width, Screen.height) || !ReferenceEquals(caption.text, placedText)) Place();
    }

    void Place()
    {
        placedFor = (TextLayout.textScale, Screen.width, Screen.height);
        placedText = caption.text;
        var box = caption.gameObject.GetComponent<RectTransform>()!;
        // First the pair as wide as the caption asks, no wider than the pill allows; a caption
        // taller than its box is drawn smaller, and so narrower.
        float size = MathF.Min(caption.fontSize * TextLayout.textScale, box.sizeDelta.Y / TextLayout.lineSpacing);
        float asked = TextLayout.metricsOfFont.Measure(caption.text, size, size * TextLayout.letterSpacing);
        float groupLeft = -MathF.Min(iconWidth + gap + asked, 2f * room) / 2f;
        float captionLeft = groupLeft + iconWidth + gap;
        float boxWidth = room - captionLeft;
        // Then centred on the caption as this window draws it: shrunk to fit, in whole steps of
        // the font's pixels, it may come out narrower than its box.
        var fit = UiFit.For(Screen.width, Screen.height);
        int pixels = TextLayout.WantedPixels(caption, fit.scale);
        var lines = TextLayout.Lines(caption, ref pixels, boxWidth * fit.scale, box.sizeDelta.Y * fit.scale);
        float drawn = 0f;
        foreach (var line in lines) drawn = MathF.Max(drawn, TextLayout.Measure(line, pixels) / fit.scale);
        float shift = -(iconWidth + gap + drawn) / 2f - groupLeft;
        icon.anchoredPosition = new Vector2(groupLeft + shift + iconWidth / 2f, 0f);
        box.sizeDelta = new Vector2(boxWidth, box.sizeDelta.Y);
        box.anchoredPosition = new Vector2(captionLeft + shift + boxWidth / 2f, 0f);
    }
}
