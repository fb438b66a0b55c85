using System.Globalization;

/// <summary>The road's code on a button: pressing it copies the code and says so for a moment.</summary>
public sealed class RoadCodeButton : Component
{
    public Button button = null!;
    public Label label = null!;
    float copiedFor;

    protected internal override void OnStart()
    {
        Show();
        button.AddListener(Copy);
    }

    void Show() => label.text = "ROAD " + AreaControl.Instance.roadCode;

    void Copy()
    {
        Clipboard.text = AreaControl.Instance.roadCode;
        label.text = "Copied";
        copiedFor = 1.5f;
    }

    // Real time: the pause menu holds game time still.
    protected internal override void OnUpdate()
    {
        if (copiedFor <= 0f) return;
        copiedFor -= Time.unscaledDeltaTime;
        if (copiedFor <= 0f) Show();
    }
}

/// <summary>The end screen's word on the road: a new best on it, how far behind its best, or none yet.</summary>
public sealed class RoadResultView : Component
{
    public bool won;
    public Label line = null!;

    protected internal override void OnStart() => line.text = Describe(won, GameControl.Instance.roadNewBest, GameControl.Instance.roadBestBefore, GameControl.Instance.inGameTracker.secondsSurvived);

    public static string Describe(bool won, bool newBest, float? bestBefore, float seconds)
    {
        if (won && newBest) return "New best on this road!";
        if (bestBefore is not float best) return "No win on this road yet";
        if (won) return string.Create(CultureInfo.InvariantCulture, $"+{Math.Max(0.1f, MathF.Floor((seconds - best) * 10f) / 10f):F1} s behind this road's best");
        return string.Create(CultureInfo.InvariantCulture, $"Best on this road {best:F1} s");
    }
}

/// <summary>
/// The roads window: a code typed or pasted races that road; the road of the day; and the roads
/// raced, newest first, each with its best time, any of which races again at a press.
/// </summary>
public sealed class RoadsWindow : Component
{
    public const int rowsShown = 6;
    public Label typedText = null!;
    public Label hint = null!;
    public Button raceButton = null!;
    public Button pasteButton = null!;
    public Button dayButton = null!;
    public List<(Button button, Label label)> rows = new();
    string code = "";

    protected internal override void OnStart()
    {
        var entries = RoadRecords.Instance.entries;
        for (int k = 0; k < rows.Count; k++)
        {
            var (button, label) = rows[k];
            if (k >= entries.Count)
            {
                button.gameObject.SetActive(false);
                continue;
            }
            var entry = entries[k];
            label.text = entry.bestSeconds is float best
                ? string.Create(CultureInfo.InvariantCulture, $"{entry.code}   best {best:F1} s")
                : $"{entry.code}   not won yet";
            RoadCode.TryParse(entry.code, out int seed);
            button.AddListener(() => Go(seed));
        }
        raceButton.AddListener(Race);
        pasteButton.AddListener(() => Take(Clipboard.text, replace: true));
        dayButton.AddListener(() => Go(RoadCode.OfTheDay(DateTime.UtcNow)));
        Show();
    }

    protected internal override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.V) && (Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl))) Take(Clipboard.text, replace: true);
        else if (Input.typed.Length > 0) Take(Input.typed, replace: false);
        if (Input.GetKeyDown(Key.Backspace) && code.Length > 0)
        {
            code = code[..^1];
            Show();
        }
        if (Input.GetKeyDown(Key.Enter)) Race();
    }

    // Only the code's own characters are kept, up to six, whatever else comes (spaces, dashes, a whole paragraph).
    void Take(string text, bool replace)
    {
        var kept = replace ? "" : code;
        foreach (char c in text)
        {
            char upper = char.ToUpperInvariant(c);
            if (kept.Length < RoadCode.length && RoadCode.alphabet.Contains(upper)) kept += upper;
        }
        code = kept;
        Show();
    }

    void Show()
    {
        typedText.text = code.Length > 0 ? code : "······";
        hint.text = code.Length == 0 ? "Type or paste a road code" : RoadCode.TryParse(code, out _) ? "Press RACE, or Enter" : $"{RoadCode.length - code.Length} more";
    }

    void Race()
    {
        if (!RoadCode.TryParse(code, out int seed))
        {
            hint.text = "A road code has six letters and digits";
            return;
        }
        Go(seed);
    }

    // The window closes as the run begins.
    void Go(int seed)
    {
        SceneObject.Destroy(gameObject);
        GameControl.Instance.RaceRoad(seed);
    }
}
