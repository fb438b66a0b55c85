// Small views that the screen templates carry: they show the game's state and change nothing.

/// <summary>The player's coins on the main menu.</summary>
public sealed class CoinsView : Component
{
    public Label label = null!;
    int shown = int.MinValue;

    protected internal override void OnUpdate()
    {
        int money = SaveGame.Instance.gameValues.money;
        if (money == shown) return;
        shown = money;
        label.text = Numbers.Whole(money);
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
        float k = 0.5f + 0.5f * MathF.Sin((float)(Time.time * pulsesPerSecond * 2.0 * Math.PI));
        pill.colour = Colour.Lerp(calm, warning, 0.35f + 0.65f * k);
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
        float seconds = GameControl.Instance.inGameTracker.secondsSurvived;
        screen.scoreText.text = "Time " + Numbers.Seconds(seconds) + "\nBalloons " + Numbers.Whole(player.currentBalloonCount) + "   Pickups " + Numbers.Whole(player.pickupsTaken);

        var preferences = Preferences.Instance;
        float? best = preferences.bestWinSeconds;
        bool newBest = won && (best == null || seconds < best);
        StartRoutine(LightStars(Rewards.StarsFor(won, player.currentBalloonCount, newBest)));
        if (coins != null) coins.text = "+" + Numbers.Whole(GameControl.Instance.lastRunCoins);
        if (newBest)
        {
            preferences.bestWinSeconds = seconds;
            preferences.Save();
            screen.highScoreText.text = "New best time!";
        }
        else if (best is float b)
        {
            screen.highScoreText.text = "Best time " + Numbers.Seconds(b);
        }
        else
        {
            screen.highScoreText.text = "No winning time yet";
        }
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
        if (Input.GetKeyDown(Key.F3))
        {
            preferences.showFrameRate = !preferences.showFrameRate;
            preferences.Save();
        }
        counter.SetActive(preferences.showFrameRate);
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
        high.colour = isHigh ? UiPalette.secondary : UiPalette.off;
        low.colour = isHigh ? UiPalette.off : UiPalette.secondary;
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
        float shake = shownFor < shakeFor ? MathF.Sin(shownFor * 45f) * 24f * (1f - shownFor / shakeFor) : 0f;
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
