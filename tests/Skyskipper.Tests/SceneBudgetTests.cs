/// <summary>How large the scene's picture is drawn: the first rung from the pixel budget, then what the frames cost.</summary>
public class SceneBudgetTests
{
    const double sixtieth = 1.0 / 60.0;

    [Theory]
    [InlineData(540, 960, true, 1f, 4)]
    [InlineData(1080, 1920, true, 0.625f, 1)]
    [InlineData(1920, 1080, true, 0.625f, 1)]
    [InlineData(3840, 2160, true, 0.5f, 1)]
    [InlineData(540, 960, false, 0.75f, 1)]
    [InlineData(1920, 1080, false, 0.5f, 1)]
    public void The_first_rung_is_the_best_the_pixel_budget_allows(int width, int height, bool high, float scale, int samples)
    {
        var budget = new SceneBudget(new Log());
        budget.Fit(width, height, high, antialiasing: true);
        Assert.Equal(new SceneBudget.Level(scale, samples), budget.current);
    }

    // The start sends the scene once each of these ways, so that no later frame is the first to go one.
    [Theory]
    [InlineData(540, 960, true, true, true, "Resolved ResolvedAndStretched Straight Stretched")]
    [InlineData(540, 960, true, false, true, "Straight Stretched")]
    [InlineData(1920, 1080, true, true, true, "Stretched")]
    [InlineData(1080, 1920, true, true, true, "Stretched")]
    [InlineData(540, 960, false, true, true, "Stretched")]
    [InlineData(540, 960, true, true, false, "Straight")]
    public void Every_way_a_rung_may_take_to_the_window_is_known_at_start(int width, int height, bool high, bool antialiasing, bool copies, string ways)
    {
        var budget = new SceneBudget(new Log());
        budget.Fit(width, height, high, antialiasing);
        Assert.Equal(ways, string.Join(" ", SceneTarget.Ways(budget, width, height, copies)));
    }

    // Seconds of frames at 60 a second, each with this much work and processor time.
    static void Frames(SceneBudget budget, double seconds, double work, double cpu)
    {
        for (int i = 0; i < seconds * 60; i++) budget.Measured(work, cpu, sixtieth);
    }

    [Theory]
    [InlineData(0.015, 0.010)] // most of the frame's time
    [InlineData(0.006, 0.045)] // quick, but nearly three cores busy
    public void Costly_frames_step_down_one_rung_at_a_time_and_cheap_ones_step_back_up(double work, double cpu)
    {
        var budget = new SceneBudget(new Log());
        budget.Fit(540, 960, highQuality: true, antialiasing: true);
        // A rung is judged after a second and a half of its frames.
        Frames(budget, 1.6, work, cpu);
        Assert.Equal(new SceneBudget.Level(0.875f, 4), budget.current);
        Frames(budget, 1.6, work, cpu);
        Assert.Equal(new SceneBudget.Level(0.75f, 4), budget.current);

        // Cheap for a few seconds: one rung up, then the next, back to the first.
        Frames(budget, 6, 0.003, 0.003);
        Assert.Equal(new SceneBudget.Level(0.875f, 4), budget.current);
        Frames(budget, 25, 0.003, 0.003);
        Assert.Equal(new SceneBudget.Level(1f, 4), budget.current);
    }

    // What a frame costs at a rung: a part that no rung changes (the interface, handing the frame
    // over) and a part that grows with the picture's pixels, a multisampled one costing three
    // plain ones; all of it times the load the rest of the machine puts on it.
    public sealed record Machine(string name, double fixedMs, double pixelMs, double fixedCores, double pixelCores)
    {
        public (double work, double cpu) Cost(SceneBudget.Level l, double load)
        {
            double weight = l.scale * l.scale * (l.samples > 1 ? 3 : 1);
            return ((fixedMs + pixelMs * weight) / 1000 * load, (fixedCores + pixelCores * weight) / 60 * load);
        }

        public override string ToString() => name;
    }

    static readonly Machine software = new("software renderer", 2, 6, 0.4, 1.0);
    static readonly Machine graphicsCard = new("graphics card", 1, 1.5, 0.2, 0.1);

    // Seconds of frames at 60 a second costing what the machine says at the current rung; gives how many times the rung changed.
    static int Frames(SceneBudget budget, double seconds, Machine machine, double load, List<SceneBudget.Level>? visited = null)
    {
        int changes = 0;
        for (int i = 0; i < seconds * 60; i++)
        {
            var before = budget.current;
            var (work, cpu) = machine.Cost(before, load);
            budget.Measured(work, cpu, sixtieth);
            if (budget.current != before) changes++;
            visited?.Add(budget.current);
        }
        return changes;
    }

    public static TheoryData<Machine, double> Bursts => new()
    {
        { software, 2.0 },
        { software, 3.5 },
        { graphicsCard, 4.0 },
        { graphicsCard, 12.0 },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void After_a_burst_of_load_the_picture_climbs_back_to_the_rung_it_held_and_stays(Machine machine, double load)
    {
        var budget = new SceneBudget(new Log());
        budget.Fit(540, 960, highQuality: true, antialiasing: true);
        Frames(budget, 20, machine, 1.0);
        var settled = budget.current;
        Assert.Equal(0, Frames(budget, 20, machine, 1.0));

        Frames(budget, 15, machine, load);
        Assert.NotEqual(settled, budget.current);

        // Quiet again: back within a minute, rung by rung, and then it holds.
        Frames(budget, 60, machine, 1.0);
        Assert.Equal(settled, budget.current);
        Assert.Equal(0, Frames(budget, 120, machine, 1.0));
    }

    [Fact]
    public void A_rung_that_fails_when_retried_is_tried_ever_more_rarely()
    {
        // Frames at the full-sized plain rung cost more than it looks from the rung below (a pixel
        // budget that lies): the retries must not become a swing of one every few seconds.
        var budget = new SceneBudget(new Log());
        budget.Fit(540, 960, highQuality: true, antialiasing: false);
        int changes = 0;
        for (int i = 0; i < 300 * 60; i++)
        {
            var before = budget.current;
            bool top = before.scale == 1f;
            budget.Measured(top ? 0.016 : 0.004, top ? 0.02 : 0.005, sixtieth);
            if (budget.current != before) changes++;
        }
        // Five minutes: the retries wait 4, 8, 16, 32 and then 64 s of cheap frames.
        Assert.InRange(changes, 5, 16);
    }

    [Fact]
    public void Every_rung_draws_into_buffers_made_once_for_the_window_and_again_only_for_a_new_one()
    {
        var budget = new SceneBudget(new Log());
        budget.Fit(540, 960, highQuality: true, antialiasing: true);
        var visited = new List<SceneBudget.Level>();
        Frames(budget, 10, software, 1.0, visited);
        Frames(budget, 15, software, 4.0, visited);
        Frames(budget, 60, software, 1.0, visited);
        Assert.True(visited.Distinct().Count() >= 4, "the rungs were not exercised");
        Assert.Equal(1, budget.buffersChanged);
        foreach (var rung in visited.Distinct())
        {
            var (w, h) = budget.PictureSize(rung);
            var b = budget.buffers;
            if (rung.samples > 1) Assert.True(w <= b.multisampledWidth && h <= b.multisampledHeight && rung.samples <= b.samples, $"{rung} does not fit the multisampled buffer {b}");
            if ((w, h) != (540, 960)) Assert.True(w <= b.pictureWidth && h <= b.pictureHeight, $"{rung} does not fit the picture {b}");
        }

        budget.Fit(540, 960, highQuality: true, antialiasing: true);
        Assert.Equal(1, budget.buffersChanged);
        budget.Fit(1920, 1080, highQuality: true, antialiasing: true);
        Assert.Equal(2, budget.buffersChanged);
        Assert.Equal(new SceneBudget.Buffers(1200, 675, 0, 0, 0), budget.buffers);
    }

    [Fact]
    public void Frames_far_over_the_budget_drop_antialiasing_first_then_shrink_one_rung_at_a_time()
    {
        var budget = new SceneBudget(new Log());
        budget.Fit(540, 960, highQuality: true, antialiasing: true);
        Frames(budget, 1.6, 0.006, 0.06); // 3.6 cores at 60 fps
        Assert.Equal(new SceneBudget.Level(1f, 1), budget.current);
        Frames(budget, 1.6, 0.006, 0.06);
        Assert.Equal(new SceneBudget.Level(0.875f, 1), budget.current);
    }

    [Fact]
    public void A_new_window_size_or_quality_starts_from_its_own_first_rung_and_without_antialiasing_none_is_asked_for()
    {
        var budget = new SceneBudget(new Log());
        budget.Fit(540, 960, highQuality: true, antialiasing: true);
        Frames(budget, 6, 0.015, 0.01);
        Assert.NotEqual(new SceneBudget.Level(1f, 4), budget.current);
        budget.Fit(540, 960, highQuality: true, antialiasing: false);
        Assert.Equal(new SceneBudget.Level(1f, 1), budget.current);
        budget.Fit(540, 960, highQuality: false, antialiasing: true);
        Assert.Equal(new SceneBudget.Level(0.75f, 1), budget.current);
        // The lowest rung stays, however slow the frames.
        Frames(budget, 20, 0.05, 0.05);
        Assert.Equal(new SceneBudget.Level(0.5f, 1), budget.current);
    }
}
