namespace Skyskipper.Platform;

/// <summary>
/// How large the scene's picture is and whether it is antialiased: a ladder of rungs from the best
/// picture down to half the window's size. The first rung is the best that a pixel budget allows
/// for the window; after that the frames themselves decide. A frame whose own work takes most of
/// its 1/60 s, or that would keep more than two processor cores busy at 60 frames a second, steps
/// one rung down; frames far over the budget drop antialiasing at once.
/// Stepping back up asks what the rung above would cost now: what it cost against this one when
/// the picture left it (both measured under the same load, so the ratio holds when the load goes),
/// or, for a rung never tried, its pixels against this one's. Only when that fits well within the
/// budget for a few seconds does the picture step up; a rung that has to be left again at once is
/// retried after a longer cheap spell each time, so the picture settles instead of swinging.
/// Every rung draws into the same buffers, sized once for the largest rung that needs each, so
/// that changing rung makes nothing new on the frame.
/// </summary>
public sealed class SceneBudget
{
    readonly Log Log;

    public SceneBudget(Log log) => Log = log;

    /// <summary>A rung: the scene's share of the window's width and height, and its samples per pixel.</summary>
    public readonly record struct Level(float scale, int samples);

    /// <summary>
    /// What the rungs draw into: a picture smaller than the window (0 by 0 when no rung needs one)
    /// and a multisampled buffer (0 samples when none does), each the size of the largest rung that
    /// needs it; a rung uses the corner of its own size.
    /// </summary>
    public readonly record struct Buffers(int pictureWidth, int pictureHeight, int multisampledWidth, int multisampledHeight, int samples);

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
    const double coreBudget = 2.0;
    // The rung above must fit within this share of the limits that step down, or the next frames'
    // noise would step it straight back down.
    const double stepUpWithin = 0.8;
    const double farOverBudget = 1.5;
    // A software renderer pays about three times for a multisampled pixel; for a rung never tried,
    // guessing high keeps the picture from climbing onto it only to fall back.
    const double multisampledCost = 3.0;
    const double warmUpSeconds = 0.5;
    const double settleSeconds = 1.5;
    const double stepUpAfter = 4.0;
    const double longestRetry = 64.0;

    Level[] ladder = highLadder;
    int level = -1;
    int first;
    int width, height;
    bool high, antialiasing;
    double averageWork, averageCpu, sinceChange, cheapFor;
    bool judged;

    // Per rung: what it cost against the rung the picture went to from it (work and processor
    // time, as ratios), which rung that was, and how long a cheap spell a retry of it waits for.
    readonly double[] workRatio = new double[highLadder.Length], cpuRatio = new double[highLadder.Length];
    readonly int[] ratioAgainst = new int[highLadder.Length];
    readonly double[] retryAfter = new double[highLadder.Length];
    // What the rung just left cost, for the ratio once the new rung has settled; and whether the
    // picture came up onto this rung (a step down straight after is a failed retry).
    double leftWork, leftCpu;
    int left = -1;
    bool cameUp;

    public Level current => level < 0 ? new Level(1f, 1) : Available(ladder[level]);

    /// <summary>The buffers every rung of the ladder draws into; they change only on <see cref="Fit"/> with a new window size or quality.</summary>
    public Buffers buffers { get; private set; }

    /// <summary>How many times the buffers have had to change (once for each window size and quality): the rungs never add to it.</summary>
    public int buffersChanged { get; private set; }

    /// <summary>The pixels a rung draws: the window's size scaled, rounded, at least one.</summary>
    /// <summary>The rungs the picture may take, from the first down, as they would be drawn.</summary>
    public IEnumerable<Level> rungs
    {
        get
        {
            for (int i = Math.Max(first, 0); i < ladder.Length; i++) yield return Available(ladder[i]);
        }
    }

    public (int width, int height) PictureSize(Level l) =>
        (Math.Max(1, (int)MathF.Round(width * l.scale)), Math.Max(1, (int)MathF.Round(height * l.scale)));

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
        Array.Fill(ratioAgainst, -1);
        Array.Fill(retryAfter, stepUpAfter);
        left = -1;
        cameUp = false;
        var needed = BuffersFor();
        if (needed != buffers || buffersChanged == 0)
        {
            buffers = needed;
            buffersChanged++;
        }
        Restart();
        Log.Write($"Scene drawn at {Describe()}.");
    }

    /// <summary>What the last frame cost: its own work (waiting left out), the process's CPU time, and its length.</summary>
    public void Measured(double workSeconds, double cpuSeconds, double frameSeconds)
    {
        if (level < 0) return;
        sinceChange += frameSeconds;
        // The first frames after a change pay for the first use of the rung; they say nothing of it.
        if (sinceChange < warmUpSeconds) return;
        averageWork = averageWork == 0 ? workSeconds : averageWork * 0.93 + workSeconds * 0.07;
        averageCpu = averageCpu == 0 ? cpuSeconds : averageCpu * 0.93 + cpuSeconds * 0.07;
        if (sinceChange < settleSeconds) return;
        if (!judged) Settled();

        bool slow = averageWork > frameBudget * stepDownAbove;
        bool busy = CoresAtSixty > coreBudget;
        if ((slow || busy) && level < ladder.Length - 1)
        {
            // Came up onto this rung and it does not hold: the next try waits twice as long.
            if (cameUp) retryAfter[level] = Math.Min(retryAfter[level] * 2, longestRetry);
            int from = level;
            level = Below(level, Math.Max(averageWork / (frameBudget * stepDownAbove), CoresAtSixty / coreBudget));
            Log.Write($"Frames {(slow ? "took too long" : "kept too many cores busy")} ({averageWork * 1000:F1} ms of work, {CoresAtSixty:F1} cores at 60 fps); scene drawn at {Describe()}.");
            Moved(from, up: false);
            return;
        }
        cheapFor = level > first && AboveWouldFit() ? cheapFor + frameSeconds : 0;
        if (level > first && cheapFor > retryAfter[level - 1])
        {
            int from = level--;
            Log.Write($"Frames came cheap ({averageWork * 1000:F1} ms of work, {CoresAtSixty:F1} cores at 60 fps); scene drawn at {Describe()}.");
            Moved(from, up: true);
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

    // The rung above, at what it would cost now.
    bool AboveWouldFit()
    {
        int above = level - 1;
        double work, cpu;
        if (ratioAgainst[above] == level)
        {
            work = workRatio[above];
            cpu = cpuRatio[above];
        }
        else work = cpu = Weight(Available(ladder[above])) / Weight(Available(ladder[level]));
        return averageWork * work < frameBudget * stepDownAbove * stepUpWithin
            && CoresAtSixty * cpu < coreBudget * stepUpWithin;
    }

    static double Weight(Level l) => l.scale * l.scale * (l.samples > 1 ? multisampledCost : 1);

    void Moved(int from, bool up)
    {
        // The frames after a change are where a new rung's first use would show.
        Timings.Mark($"scene drawn at {Describe()}");
        Timings.WatchFrames(4);
        leftWork = averageWork;
        leftCpu = averageCpu;
        left = from;
        cameUp = up;
        Restart();
    }

    // The new rung's first settled cost against the one just left gives the pair's ratio, which
    // holds whatever else the machine is doing, as both were measured under about the same load.
    void Settled()
    {
        judged = true;
        if (left < 0 || averageWork <= 0 || averageCpu <= 0 || leftWork <= 0 || leftCpu <= 0) return;
        int upper = Math.Min(left, level), lower = Math.Max(left, level);
        bool upperIsLeft = upper == left;
        // A load that came or went with the change would distort the ratio; the rung above can
        // cost no less than this one, nor more than its extra pixels would make it.
        double most = Math.Max(1, Weight(Available(ladder[upper])) / Weight(Available(ladder[lower])));
        workRatio[upper] = Math.Clamp(upperIsLeft ? leftWork / averageWork : averageWork / leftWork, 1, most);
        cpuRatio[upper] = Math.Clamp(upperIsLeft ? leftCpu / averageCpu : averageCpu / leftCpu, 1, most);
        ratioAgainst[upper] = lower;
        left = -1;
    }

    // The processor time a frame takes, as cores kept busy at 60 frames a second.
    double CoresAtSixty => averageCpu * 60.0;

    void Restart()
    {
        sinceChange = 0;
        cheapFor = 0;
        averageWork = 0;
        averageCpu = 0;
        judged = false;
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

    // The largest of each kind of buffer that a rung from the first down needs. A rung at the
    // window's own size draws straight into the window (resolved into it, when multisampled).
    Buffers BuffersFor()
    {
        int pw = 0, ph = 0, mw = 0, mh = 0, samples = 0;
        for (int i = first; i < ladder.Length; i++)
        {
            var l = Available(ladder[i]);
            var (w, h) = PictureSize(l);
            bool full = w == width && h == height;
            if (l.samples > 1)
            {
                mw = Math.Max(mw, w);
                mh = Math.Max(mh, h);
                samples = Math.Max(samples, l.samples);
            }
            if (!full)
            {
                pw = Math.Max(pw, w);
                ph = Math.Max(ph, h);
            }
        }
        return new Buffers(pw, ph, mw, mh, samples);
    }

    string Describe()
    {
        var l = current;
        var (w, h) = PictureSize(l);
        return $"{w}x{h} ({l.scale:0.###} of the window, {(l.samples > 1 ? $"{l.samples}x antialiasing" : "no antialiasing")})";
    }
}
