namespace Skyskipper.Platform;

/// <summary>
/// How large the scene's picture is and whether it is antialiased: a ladder of rungs from the best
/// picture down to half the window's size. The first rung is the best that a pixel budget allows
/// for the window; after that the frames themselves decide. A frame whose own work takes most of
/// its 1/60 s, or that would keep more than two processor cores busy at 60 frames a second, steps
/// one rung down; frames that stay cheap for a while step back up, onto a rung that has proved too
/// costly only after a long cheap spell, so the picture settles instead of swinging. Frames far
/// over the budget drop antialiasing at once.
/// </summary>
public sealed class SceneBudget
{
    /// <summary>A rung: the scene's share of the window's width and height, and its samples per pixel.</summary>
    public readonly record struct Level(float scale, int samples);

    static readonly Level[] highLadder =
    {
        new(1f, 4), new(0.875f, 4), new(0.75f, 4), new(1f, 1), new(0.875f, 1), new(0.75f, 1), new(0.625f, 1), new(0.5f, 1),
    };
    static readonly Level[] lowLadder = { new(0.75f, 1), new(0.625f, 1), new(0.5f, 1) };

    // Pixels a frame may shade, a multisampled pixel counting as two: a tall phone-sized window
    // at full size, a large one at three quarters.
    const double highPixelBudget = 1.1e6;
    const double lowPixelBudget = 0.45e6;

    const double frameBudget = 1.0 / 60.0;
    const double stepDownAbove = 0.85;
    const double stepUpBelow = 0.45;
    const double coreBudget = 2.0;
    const double farOverBudget = 1.5;
    const double warmUpSeconds = 0.5;
    const double settleSeconds = 1.5;
    const double stepUpAfter = 4.0;
    const double retryCostlyAfter = 30.0;

    Level[] ladder = highLadder;
    int level = -1;
    int first, costly = -1;
    int width, height;
    bool high, antialiasing;
    double averageWork, averageCpu, sinceChange, cheapFor;

    public Level current => level < 0 ? new Level(1f, 1) : Available(ladder[level]);

    /// <summary>Starts again from the budget's first rung when the window or the quality changes.</summary>
    public void Fit(int windowWidth, int windowHeight, bool highQuality, bool antialiasing)
    {
        if (level >= 0 && windowWidth == width && windowHeight == height && highQuality == high && antialiasing == this.antialiasing) return;
        width = windowWidth;
        height = windowHeight;
        high = highQuality;
        this.antialiasing = antialiasing;
        ladder = high ? highLadder : lowLadder;
        level = first = FirstWithinBudget();
        costly = -1;
        Restart();
        Log.Write($"Scene drawn at {Describe()}.");
    }

    /// <summary>What the last frame cost: its own work (waiting left out), the process's CPU time, and its length.</summary>
    public void Measured(double workSeconds, double cpuSeconds, double frameSeconds)
    {
        if (level < 0) return;
        sinceChange += frameSeconds;
        // The first frames after a change pay for new buffers and uploads; they say nothing of the rung.
        if (sinceChange < warmUpSeconds) return;
        averageWork = averageWork == 0 ? workSeconds : averageWork * 0.93 + workSeconds * 0.07;
        averageCpu = averageCpu == 0 ? cpuSeconds : averageCpu * 0.93 + cpuSeconds * 0.07;
        bool cheap = averageWork < frameBudget * stepUpBelow && CoresAtSixty < coreBudget * 0.5;
        cheapFor = cheap ? cheapFor + frameSeconds : 0;
        if (sinceChange < settleSeconds) return;

        bool slow = averageWork > frameBudget * stepDownAbove;
        bool busy = CoresAtSixty > coreBudget;
        if ((slow || busy) && level < ladder.Length - 1)
        {
            costly = level;
            level = Below(level, Math.Max(averageWork / (frameBudget * stepDownAbove), CoresAtSixty / coreBudget));
            Log.Write($"Frames {(slow ? "took too long" : "kept too many cores busy")} ({averageWork * 1000:F1} ms of work, {CoresAtSixty:F1} cores at 60 fps); scene drawn at {Describe()}.");
            Restart();
        }
        else if (level > first && cheapFor > (level - 1 == costly ? retryCostlyAfter : stepUpAfter))
        {
            level--;
            Log.Write($"Frames came cheap ({averageWork * 1000:F1} ms of work); scene drawn at {Describe()}.");
            Restart();
        }
    }

    // Far over the budget with antialiasing on, the antialiasing is what costs most (several times
    // the plain picture on a software renderer): it goes first, at the same size, rather than the
    // picture shrinking rung by rung while it stays.
    int Below(int from, double overBy)
    {
        if (overBy > farOverBudget && Available(ladder[from]).samples > 1)
            for (int i = from + 1; i < ladder.Length; i++)
                if (ladder[i].samples == 1 && ladder[i].scale <= ladder[from].scale) return i;
        return from + 1;
    }

    // The processor time a frame takes, as cores kept busy at 60 frames a second.
    double CoresAtSixty => averageCpu * 60.0;

    void Restart()
    {
        sinceChange = 0;
        cheapFor = 0;
        averageWork = 0;
        averageCpu = 0;
    }

    Level Available(Level l) => antialiasing ? l : l with { samples = 1 };

    int FirstWithinBudget()
    {
        double budget = high ? highPixelBudget : lowPixelBudget;
        for (int i = 0; i < ladder.Length; i++)
        {
            var l = Available(ladder[i]);
            double pixels = (double)width * height * l.scale * l.scale * (l.samples > 1 ? 2 : 1);
            if (pixels <= budget) return i;
        }
        return ladder.Length - 1;
    }

    string Describe()
    {
        var l = current;
        return $"{(int)(width * l.scale)}x{(int)(height * l.scale)} ({l.scale:0.###} of the window, {(l.samples > 1 ? $"{l.samples}x antialiasing" : "no antialiasing")})";
    }
}
