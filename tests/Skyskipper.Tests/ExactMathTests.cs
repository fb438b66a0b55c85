using System.Text.RegularExpressions;

/// <summary>
/// The rules' own arithmetic: as accurate as the library's, the same bits whatever the processor
/// offers, and the only arithmetic the rules' files use.
/// </summary>
public class ExactMathTests
{
    // ---- Accuracy ----

    // Each function beside the double-precision library's answer rounded to float, which is the true
    // value correctly rounded but for the rarest ties.
    static readonly Dictionary<string, (Func<float, float, float> exact, Func<double, double, double> truth, Func<IEnumerable<(float, float)>> inputs)> functions = new()
    {
        ["Sin"] = ((x, _) => ExactMath.Sin(x), (x, _) => Math.Sin(x), Angles),
        ["Cos"] = ((x, _) => ExactMath.Cos(x), (x, _) => Math.Cos(x), Angles),
        ["Tan"] = ((x, _) => ExactMath.Tan(x), (x, _) => Math.Tan(x), Angles),
        ["Atan"] = ((x, _) => ExactMath.Atan(x), (x, _) => Math.Atan(x), () => Magnitudes(-30, 30).Select(x => (x, 0f))),
        ["Atan2"] = ((y, x) => ExactMath.Atan2(y, x), (y, x) => Math.Atan2(y, x), Points),
        ["Asin"] = ((x, _) => ExactMath.Asin(x), (x, _) => Math.Asin(x), Unit),
        ["Acos"] = ((x, _) => ExactMath.Acos(x), (x, _) => Math.Acos(x), Unit),
        ["Exp"] = ((x, _) => ExactMath.Exp(x), (x, _) => Math.Exp(x), () => Sweep(-104f, 89f, 200_000).Select(x => (x, 0f))),
        ["Log"] = ((x, _) => ExactMath.Log(x), (x, _) => Math.Log(x), () => Magnitudes(-45, 38).Where(x => x > 0f).Select(x => (x, 0f))),
        ["Pow"] = ((x, y) => ExactMath.Pow(x, y), (x, y) => Math.Pow(x, y), Powers),
    };

    public static TheoryData<string> Functions => new(functions.Keys);

    [Theory]
    [MemberData(nameof(Functions))]
    public void Each_function_is_within_one_unit_in_the_last_place_of_the_true_value(string name)
    {
        var (exact, truth, inputs) = functions[name];
        long worst = 0, count = 0, equal = 0;
        (float, float) worstAt = default;
        foreach (var (a, b) in inputs())
        {
            float got = exact(a, b);
            float want = (float)truth(a, b);
            long ulps = Ulps(got, want);
            count++;
            if (ulps == 0) equal++;
            if (ulps > worst)
            {
                worst = ulps;
                worstAt = (a, b);
            }
        }
        TestContext.Current.TestOutputHelper?.WriteLine($"{name}: {count} values, {100.0 * equal / count:0.0000}% equal to the rounded true value, worst {worst} ulp");
        Assert.True(worst <= 1, $"{name}{worstAt}: {exact(worstAt.Item1, worstAt.Item2)} is {worst} units from {(float)truth(worstAt.Item1, worstAt.Item2)}");
        // Within a unit is the bound; nearly every answer is the correctly rounded one.
        Assert.True(equal >= count * 0.999, $"{name}: only {equal} of {count} correctly rounded");
    }

    // Where the C library gives an exact answer (zeros, infinities, the sides of the axes), these give the same.
    [Theory]
    [InlineData("Atan2", "0", "1")]
    [InlineData("Atan2", "-0", "1")]
    [InlineData("Atan2", "0", "-1")]
    [InlineData("Atan2", "-0", "-1")]
    [InlineData("Atan2", "0", "0")]
    [InlineData("Atan2", "0", "-0")]
    [InlineData("Atan2", "-0", "-0")]
    [InlineData("Atan2", "3", "0")]
    [InlineData("Atan2", "-3", "-0")]
    [InlineData("Atan2", "Infinity", "Infinity")]
    [InlineData("Atan2", "-Infinity", "-Infinity")]
    [InlineData("Atan2", "Infinity", "-2")]
    [InlineData("Atan2", "2", "Infinity")]
    [InlineData("Atan2", "-2", "-Infinity")]
    [InlineData("Atan2", "NaN", "1")]
    [InlineData("Asin", "1", "0")]
    [InlineData("Asin", "-0", "0")]
    [InlineData("Asin", "1.0000001", "0")]
    [InlineData("Acos", "1", "0")]
    [InlineData("Acos", "-1", "0")]
    [InlineData("Acos", "NaN", "0")]
    [InlineData("Sin", "-0", "0")]
    [InlineData("Tan", "-0", "0")]
    [InlineData("Atan", "-0", "0")]
    [InlineData("Sin", "Infinity", "0")]
    [InlineData("Cos", "0", "0")]
    [InlineData("Atan", "-Infinity", "0")]
    [InlineData("Exp", "-Infinity", "0")]
    [InlineData("Exp", "100", "0")]
    [InlineData("Log", "0", "0")]
    [InlineData("Log", "-1", "0")]
    [InlineData("Log", "1", "0")]
    [InlineData("Log", "Infinity", "0")]
    [InlineData("Pow", "2", "0")]
    [InlineData("Pow", "NaN", "0")]
    [InlineData("Pow", "1", "NaN")]
    [InlineData("Pow", "0", "-1")]
    [InlineData("Pow", "-0", "-1")]
    [InlineData("Pow", "-0", "3")]
    [InlineData("Pow", "-0", "2")]
    [InlineData("Pow", "-2", "3")]
    [InlineData("Pow", "-2", "-2")]
    [InlineData("Pow", "-2", "0.5")]
    [InlineData("Pow", "0.5", "Infinity")]
    [InlineData("Pow", "2", "-Infinity")]
    [InlineData("Pow", "-1", "Infinity")]
    [InlineData("Pow", "-Infinity", "3")]
    [InlineData("Pow", "-Infinity", "-3")]
    [InlineData("Pow", "Infinity", "-0.5")]
    [InlineData("Pow", "10", "60")]
    public void The_edges_get_the_C_librarys_answers(string name, string first, string second)
    {
        // Written out, for the attributes cannot tell −0 from +0.
        float a = float.Parse(first, System.Globalization.CultureInfo.InvariantCulture);
        float b = float.Parse(second, System.Globalization.CultureInfo.InvariantCulture);
        float want = name switch
        {
            "Sin" => MathF.Sin(a), "Cos" => MathF.Cos(a), "Tan" => MathF.Tan(a), "Atan" => MathF.Atan(a), "Atan2" => MathF.Atan2(a, b),
            "Asin" => MathF.Asin(a), "Acos" => MathF.Acos(a), "Exp" => MathF.Exp(a), "Log" => MathF.Log(a),
            _ => MathF.Pow(a, b),
        };
        float got = functions[name].exact(a, b);
        Assert.True(float.IsNaN(want) ? float.IsNaN(got) : BitConverter.SingleToInt32Bits(got) == BitConverter.SingleToInt32Bits(want), $"{name}({a}, {b}): {got}, not {want}");
    }

    // The rotations and blends keep the library's conventions (which way round, which order), to rounding.
    public static TheoryData<string> Helpers => new() { "Rotate", "Multiply", "Inverse", "FromYawPitchRoll", "FromAxisAngle", "FromBasis", "Nlerp", "Slerp", "Lerp", "Normalize", "Cross" };

    [Theory]
    [MemberData(nameof(Helpers))]
    public void The_rotations_and_blends_agree_with_the_librarys(string name)
    {
        var random = new Random(name.Length * 31 + name[0]);
        float F(float range) => (float)(random.NextDouble() * 2.0 - 1.0) * range;
        Vector3 V() => new(F(3f), F(3f), F(3f));
        Quaternion Q() => Quaternion.Normalize(new Quaternion(F(1f), F(1f), F(1f), F(1f)));
        float worst = 0f;
        for (int i = 0; i < 20_000; i++)
        {
            (Vector4 got, Vector4 want) = name switch
            {
                "Rotate" => Pair(V(), Q(), (v, q) => ExactMath.Rotate(v, q), (v, q) => Vector3.Transform(v, q)),
                "Multiply" => Pair(Q(), Q(), ExactMath.Multiply, (a, b) => a * b),
                "Inverse" => Pair(Q(), 0, (q, _) => ExactMath.Inverse(q), (q, _) => Quaternion.Inverse(q)),
                "FromYawPitchRoll" => Pair(V(), 0, (v, _) => ExactMath.FromYawPitchRoll(v.X, v.Y, v.Z), (v, _) => Quaternion.CreateFromYawPitchRoll(v.X, v.Y, v.Z)),
                "FromAxisAngle" => Pair(Vector3.Normalize(V()), F(7f), ExactMath.FromAxisAngle, Quaternion.CreateFromAxisAngle),
                "FromBasis" => Pair(Q(), 0, (q, _) => ExactMath.FromBasis(Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitZ, q)),
                    (q, _) => Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateFromQuaternion(q))),
                "Nlerp" => Pair((Q(), Q()), F(1f) * 0.5f + 0.5f, (p, t) => ExactMath.Nlerp(p.Item1, p.Item2, t), (p, t) => Quaternion.Lerp(p.Item1, p.Item2, t)),
                "Slerp" => Pair((Q(), Q()), F(1f) * 0.5f + 0.5f, (p, t) => ExactMath.Slerp(p.Item1, p.Item2, t), (p, t) => Quaternion.Slerp(p.Item1, p.Item2, t)),
                "Lerp" => Pair((V(), V()), F(2f), (p, t) => ExactMath.Lerp(p.Item1, p.Item2, t), (p, t) => Vector3.Lerp(p.Item1, p.Item2, t)),
                "Normalize" => Pair(V(), 0, (v, _) => ExactMath.Normalize(v), (v, _) => Vector3.Normalize(v)),
                _ => Pair(V(), V(), ExactMath.Cross, Vector3.Cross),
            };
            worst = MathF.Max(worst, (got - want).Length());
        }
        Assert.True(worst < 1e-5f, $"{name}: {worst} from the library's");
    }

    static (Vector4, Vector4) Pair<TA, TB>(TA a, TB b, Func<TA, TB, Vector3> exact, Func<TA, TB, Vector3> library) =>
        (new Vector4(exact(a, b), 0f), new Vector4(library(a, b), 0f));

    static (Vector4, Vector4) Pair<TA, TB>(TA a, TB b, Func<TA, TB, Quaternion> exact, Func<TA, TB, Quaternion> library)
    {
        var (g, w) = (exact(a, b), library(a, b));
        // A rotation and its negation are the same turn.
        if (Quaternion.Dot(g, w) < 0f) g = -g;
        return (new Vector4(g.X, g.Y, g.Z, g.W), new Vector4(w.X, w.Y, w.Z, w.W));
    }

    static long Ulps(float a, float b)
    {
        if (float.IsNaN(a) || float.IsNaN(b)) return float.IsNaN(a) && float.IsNaN(b) ? 0 : long.MaxValue;
        return Math.Abs(Ordered(a) - Ordered(b));
    }

    // Floats in the order of their values as whole numbers, −0 and +0 side by side.
    static long Ordered(float f)
    {
        int bits = BitConverter.SingleToInt32Bits(f);
        return bits < 0 ? -(long)(bits & int.MaxValue) : bits;
    }

    static IEnumerable<float> Sweep(float from, float to, int count)
    {
        for (int i = 0; i <= count; i++) yield return from + (to - from) * i / count;
    }

    // Both signs of every scale from 10^low to 10^high, many values to each power of ten.
    static IEnumerable<float> Magnitudes(int low, int high)
    {
        var random = new Random(5);
        for (int i = 0; i < 200_000; i++)
        {
            float x = (float)Math.Pow(10.0, low + (high - low) * random.NextDouble());
            yield return i % 2 == 0 ? x : -x;
        }
        yield return float.Epsilon;
        yield return float.MaxValue;
    }

    // The angles of the rules (a few turns either way) finely, the quarter turns where the
    // reduction changes, tiny angles, and far larger ones.
    static IEnumerable<(float, float)> Angles()
    {
        foreach (var x in Sweep(-30f, 30f, 300_000)) yield return (x, 0f);
        for (int k = -4000; k <= 4000; k++)
        {
            float near = (float)(k * Math.PI / 4.0);
            yield return (near, 0f);
            yield return (MathF.BitIncrement(near), 0f);
            yield return (MathF.BitDecrement(near), 0f);
        }
        foreach (var x in Magnitudes(-30, 38)) yield return (x, 0f);
    }

    static IEnumerable<(float, float)> Points()
    {
        var random = new Random(6);
        for (int i = 0; i < 200_000; i++)
        {
            float Scale() => (float)(Math.Pow(10.0, 8.0 * random.NextDouble() - 4.0) * (random.Next(2) == 0 ? -1.0 : 1.0));
            yield return i % 10 == 0 ? (Scale(), Scale() * 1e-6f) : (Scale(), Scale());
        }
    }

    static IEnumerable<(float, float)> Unit()
    {
        foreach (var x in Sweep(-1f, 1f, 200_000)) yield return (x, 0f);
        // Next to ±1, where 1 − x² is the whole of the answer.
        float up = 1f, down = -1f;
        for (int i = 0; i < 5_000; i++)
        {
            yield return (up = MathF.BitDecrement(up), 0f);
            yield return (down = MathF.BitIncrement(down), 0f);
        }
    }

    static IEnumerable<(float, float)> Powers()
    {
        var random = new Random(7);
        for (int i = 0; i < 200_000; i++)
        {
            float x = (float)Math.Pow(10.0, 6.0 * random.NextDouble() - 3.0);
            float y = (float)(random.NextDouble() * 24.0 - 12.0);
            if (i % 4 == 0) y = MathF.Round(y);
            if (i % 8 == 0) x = -x;
            yield return (x, y);
        }
        // The pilot's easing: a share left over a few sixtieths of a second.
        foreach (var y in Sweep(0f, 4f, 4_000)) yield return (0.75f, y);
    }

    // ---- What the rules may call ----

    /// <summary>
    /// The files whose code decides a run or builds a road: the road and its targets, the area's
    /// ghosts and pickups, the runner's steering, flight and finish, the pilot's hand, the ghosts,
    /// the transforms and rotations they all move through, the kept run's samples, and the
    /// arithmetic itself.
    /// </summary>
    static readonly string[] ruleFiles =
    {
        "level/RoadCreation.cs", "level/RoadTargets.cs", "level/AreaPopulation.cs", "level/AreaControl.cs",
        "level/BalloonControl.cs", "level/FinishArea.cs", "level/RoadSplits.cs",
        "player/PlayerControl.cs", "player/PlayerFlight.cs", "player/PlayerInput.cs", "player/GlideForecast.cs", "player/Autopilot.cs",
        "ghosts/EnemyControl.cs", "services/RoadRun.cs", "services/RunSplits.cs",
        "platform/formats/Spline.cs", "platform/formats/SplineExtruder.cs", "platform/formats/Rng.cs",
        "platform/formats/Rotation.cs", "platform/formats/ExactMath.cs", "platform/engine/Transform.cs",
    };

    // The calls whose bits depend on the system's C library or on what the processor offers.
    static readonly Regex forbidden = new(string.Join("|",
        @"\b(?:Math|MathF|float|double|Single|Double|Half|Vector\d*|Quaternion|Plane)\.(?:Sin|Cos|Tan|SinCos|SinPi|CosPi|TanPi|Asin|Acos|Atan|Atan2|AsinPi|AcosPi|AtanPi|Atan2Pi|Sinh|Cosh|Tanh|Asinh|Acosh|Atanh|Pow|Exp|Exp2|Exp10|ExpM1|Log|Log2|Log10|LogP1|Cbrt|Hypot|RootN|Lerp|Slerp)\s*\(",
        @"\bQuaternion\.CreateFrom\w*",
        @"\bVector[234]\.Transform(?:Normal)?\s*\(",
        @"\bMatrix(?:3x2|4x4)\b",
        @"\bFusedMultiplyAdd\b",
        @"\bMultiplyAddEstimate\b"));

    // A cosmetic line (the camera, a sound's pitch) in a rule file says so at its end.
    const string cosmeticMarker = "// cosmetic";

    [Fact]
    public void The_rules_call_only_exact_arithmetic()
    {
        var game = GameSource();
        var strays = new List<string>();
        foreach (var file in ruleFiles)
        {
            var path = Path.Combine(game, file);
            Assert.True(File.Exists(path), $"{file} is listed as a rule file but is gone: the list is stale");
            var lines = File.ReadAllLines(path);
            var code = CodeLines(File.ReadAllText(path));
            for (int i = 0; i < lines.Length; i++)
            {
                if (lines[i].TrimEnd().EndsWith(cosmeticMarker, StringComparison.Ordinal)) continue;
                var hit = forbidden.Match(code[i]);
                if (hit.Success) strays.Add($"{file}:{i + 1}: {hit.Value.TrimEnd('(', ' ')} in \"{lines[i].Trim()}\"");
            }
        }
        Assert.True(strays.Count == 0,
            $"Rule code calls arithmetic whose bits differ between machines (use ExactMath, or end a cosmetic line with \"{cosmeticMarker}\"):\n" + string.Join("\n", strays));
    }

    [Theory]
    [InlineData("float a = MathF.Sin(x);", true)]
    [InlineData("var q = System.Numerics.Quaternion.CreateFromYawPitchRoll(y, p, r);", true)]
    [InlineData("var v = Vector3.Lerp(a, b, t);", true)]
    [InlineData("var m = Matrix4x4.Identity;", true)]
    [InlineData("float f = float.FusedMultiplyAdd(a, b, c);", true)]
    [InlineData("float a = ExactMath.Sin(x);", false)]
    [InlineData("var r = Rotation.Lerp(a, b, t);", false)]
    [InlineData("float s = MathF.Sqrt(x) + MathF.Abs(y);", false)]
    [InlineData("// MathF.Sin would differ between machines", false)]
    [InlineData("Log.Write(\"MathF.Sin\");", false)]
    public void The_scan_tells_a_forbidden_call_from_an_exact_one_and_from_prose(string line, bool forbiddenCall) =>
        Assert.Equal(forbiddenCall, forbidden.IsMatch(CodeLines(line)[0]));

    // The file's lines with comments and the text of strings blanked out, line for line.
    static string[] CodeLines(string text) =>
        Regex.Replace(text, @"//[^\n]*|/\*.*?\*/|""(?:[^""\\\n]|\\.)*""", m => new string('\n', m.Value.Count(c => c == '\n')), RegexOptions.Singleline)
            .Split('\n');

    static string GameSource()
    {
        var folder = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(folder, "Skyskipper.sln")))
            folder = Path.GetDirectoryName(folder) ?? throw new DirectoryNotFoundException("no Skyskipper.sln above " + AppContext.BaseDirectory);
        return Path.Combine(folder, "src", "Skyskipper");
    }

    // ---- The same bits everywhere ----

    // The processor's full instruction set; then without AVX2 (which takes fused multiply-add away
    // too); then without any vector instructions, every library method on its plain fallback.
    static readonly (string variable, string value)[] switches =
    {
        ("", ""),
        ("DOTNET_EnableAVX2", "0"),
        ("DOTNET_EnableHWIntrinsic", "0"),
    };

    [Fact]
    [Trait("Category", "Slow")]
    public async Task Two_expert_runs_give_the_same_lines_and_the_same_best_run_files_with_and_without_the_processors_extras()
    {
        // The seed fixes the ghosts' drift and the second road; with it the expert glides on both roads.
        string[] args = { "--headless", "--autoplay", "--pilot", "expert", "--runs", "2", "--road", "AB12CD", "--fps", "60", "--seed", "4" };
        var settings = switches;
        var folders = settings.Select(_ => NewFolder()).ToArray();
        try
        {
            var launches = settings.Select((s, i) => Task.Run(() =>
                WindowRun.Headless(folders[i], s.variable == "" ? null : new Dictionary<string, string> { [s.variable] = s.value }, args))).ToArray();
            var outcomes = await Task.WhenAll(launches);

            string Name(int i) => settings[i].variable == "" ? "the processor's full set" : $"{settings[i].variable}={settings[i].value}";
            var lines = new string[settings.Length][];
            for (int i = 0; i < settings.Length; i++)
            {
                var (code, output) = outcomes[i];
                Assert.True(code == 0, $"{Name(i)}: exit {code}\n{output}");
                lines[i] = output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("run ", StringComparison.Ordinal)).ToArray();
            }
            Assert.Equal(2, lines[0].Length);
            // Both runs in the air and back: the comparison takes in flight, balloons and landings.
            Assert.All(lines[0], line => Assert.Matches(@"balloons lost [1-9]", line));

            var names = KeptRuns(folders[0]);
            Assert.Equal(2, names.Length);
            for (int i = 1; i < settings.Length; i++)
            {
                Assert.True(lines[0].SequenceEqual(lines[i]), $"{Name(i)} ran otherwise:\n{string.Join("\n", lines[0])}\nagainst\n{string.Join("\n", lines[i])}");
                Assert.Equal(names, KeptRuns(folders[i]));
                foreach (var name in names)
                {
                    var mine = File.ReadAllBytes(Path.Combine(folders[0], RoadRecords.runsFolder, name));
                    var other = File.ReadAllBytes(Path.Combine(folders[i], RoadRecords.runsFolder, name));
                    Assert.True(mine.AsSpan().SequenceEqual(other), $"{Name(i)}: {name} differs: {FirstDifference(mine, other)}");
                }
            }
        }
        finally
        {
            foreach (var folder in folders)
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    static string[] KeptRuns(string dataFolder) =>
        Directory.GetFiles(Path.Combine(dataFolder, RoadRecords.runsFolder), "*" + RunFile.extension).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();

    // Where two kept runs part: the first sample that differs, and when it was taken.
    static string FirstDifference(byte[] a, byte[] b)
    {
        var first = RunFile.Decode(a, out _);
        var second = RunFile.Decode(b, out _);
        if (first == null || second == null) return "one of them does not read as a run";
        for (int i = 0; i < Math.Min(first.samples.Count, second.samples.Count); i++)
            if (first.samples[i] != second.samples[i])
                return $"sample {i} ({i / RoadRecords.sampleRate:0.00} s): {first.samples[i]} against {second.samples[i]}";
        return $"{first.samples.Count} samples against {second.samples.Count}, times {first.seconds} and {second.seconds}";
    }

    static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "skyskipper-exact-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
