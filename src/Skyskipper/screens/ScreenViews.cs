using System.Globalization;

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
        label.text = money.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The balloons the character holds, on the in-game display.</summary>
public sealed class BalloonCounter : Component
{
    public Label label = null!;
    int shown = int.MinValue;

    protected internal override void OnUpdate()
    {
        int count = PlayerControl.Instance.currentBalloonCount;
        if (count == shown) return;
        shown = count;
        label.text = count.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A hint that stays for the first seconds of a run and then fades away.</summary>
public sealed class HintFader : Component
{
    public Label label = null!;
    public float showFor = 2.5f;
    public float fadeFor = 0.8f;
    float shownFor;

    protected internal override void OnUpdate()
    {
        shownFor += Time.deltaTime;
        float alpha = 1f - Math.Clamp((shownFor - showFor) / fadeFor, 0f, 1f);
        label.colour = label.colour.WithAlpha((byte)(255 * alpha));
        if (alpha <= 0f) label.gameObject.SetActive(false);
    }
}

/// <summary>The end screen's account of the run: its time, balloons and pickups, and the best winning time.</summary>
public sealed class RunResultView : Component
{
    public bool won;

    protected internal override void OnStart()
    {
        var screen = GetComponent<EndGameScreen>()!;
        var player = PlayerControl.Instance;
        float seconds = GameControl.Instance.inGameTracker.secondsSurvived;
        screen.scoreText.text = string.Create(CultureInfo.InvariantCulture,
            $"Time {seconds:F1} s\nBalloons {player.currentBalloonCount}   Pickups {player.pickupsTaken}");

        var preferences = Preferences.Instance;
        float? best = preferences.bestWinSeconds;
        if (won && (best == null || seconds < best))
        {
            preferences.bestWinSeconds = seconds;
            preferences.Save();
            screen.highScoreText.text = "New best time!";
        }
        else if (best is float b)
        {
            screen.highScoreText.text = string.Create(CultureInfo.InvariantCulture, $"Best time {b:F1} s");
        }
        else
        {
            screen.highScoreText.text = "No winning time yet";
        }
    }
}
