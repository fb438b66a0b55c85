/// <summary>
/// One owner per key: while the Roads window's code field has the focus, the keys that type are
/// the field's (a space is a space, R is a letter, Shift makes capitals), whatever shortcut or
/// action they belong to elsewhere; away from the field, and for the keys that type nothing, the
/// shortcuts work as ever.
/// </summary>
public class TextFieldKeysTests
{
    static GameControl Flow => HeadlessGame.current.GameControl;

    // Every character a code holds, and those of a challenge line pasted by hand, with the rest of
    // a keyboard's signs: none of them may do anything but type.
    const string challengeLine = "Skyskipper road K7QM2X: 91.26 s. Beat it!";
    const string signs = " -=,./;'[]\\`!@#$%^&*()_+<>?:\"{}|~";

    // The keys a US keyboard types each character with (Shift held for capitals and upper signs),
    // as the window reports them: the key goes down, and the character is typed.
    static (Key key, bool shift) KeyFor(char c)
    {
        if (c is >= 'a' and <= 'z') return (Enum.Parse<Key>(char.ToUpperInvariant(c).ToString()), false);
        if (c is >= 'A' and <= 'Z') return (Enum.Parse<Key>(c.ToString()), true);
        if (c is >= '0' and <= '9') return (Key.Zero + (c - '0'), false);
        const string plain = " -=,./;'[]\\`", shifted = "~!@#$%^&*()_+<>?:\"{}|";
        Key[] plainKeys = { Key.Space, Key.Minus, Key.Equal, Key.Comma, Key.Period, Key.Slash, Key.Semicolon, Key.Apostrophe, Key.LeftBracket, Key.RightBracket, Key.Backslash, Key.Grave };
        Key[] shiftedKeys = { Key.Grave, Key.One, Key.Two, Key.Three, Key.Four, Key.Five, Key.Six, Key.Seven, Key.Eight, Key.Nine, Key.Zero, Key.Minus, Key.Equal, Key.Comma, Key.Period, Key.Slash, Key.Semicolon, Key.Apostrophe, Key.LeftBracket, Key.RightBracket, Key.Backslash };
        if (plain.IndexOf(c) is int p and >= 0) return (plainKeys[p], false);
        if (shifted.IndexOf(c) is int s and >= 0) return (shiftedKeys[s], true);
        throw new ArgumentException($"No key types '{c}'");
    }

    static void Type(HeadlessGame game, char c)
    {
        var (key, shift) = KeyFor(c);
        if (shift)
        {
            game.host.PressKey(Key.LeftShift);
            game.host.input.keysHeld = new[] { Key.LeftShift };
        }
        game.host.PressKey(key);
        game.host.input.typed = c.ToString();
        game.Frames(1);
        game.host.input.typed = null;
        game.host.input.keysHeld = null;
    }

    static void Backspaces(HeadlessGame game, int count)
    {
        for (int i = 0; i < count; i++)
        {
            game.host.PressKey(Key.Backspace);
            game.Frames(1);
        }
    }

    // Every key of every action is one that types, or is held to type: the arrows' partners A and
    // D, R, S, and Shift and Ctrl given to pausing and steering right.
    static void BindToTypingKeys()
    {
        HeadlessGame.current.Bindings.Bind(BoundAction.Pause, Key.LeftShift);
        HeadlessGame.current.Bindings.Bind(BoundAction.SteerRight, Key.LeftControl);
        Assert.Equal((Key.R, Key.S), (HeadlessGame.current.Bindings.Of(BoundAction.Retry).key, HeadlessGame.current.Bindings.Of(BoundAction.ComeDown).key));
    }

    /// <summary>Everything a key could have done besides typing, seen from outside: marked, then compared.</summary>
    sealed class Witness
    {
        readonly HeadlessGame game;
        readonly List<string> fired = new();
        int screenshots, attempts;
        bool frameRate;
        byte[] preferences = Array.Empty<byte>();
        Component? focus;
        RunPhase phase;
        RoadCode road;

        public Witness(HeadlessGame game)
        {
            this.game = game;
            // Beside the run's own readers, once a tick: any action its binding says is pressed or held.
            game.Scene.Add(new SceneObject("BindingWitness").With(new Probe(_ =>
            {
                foreach (var action in Bindings.actions)
                    if (game.Bindings.Pressed(action) || game.Bindings.Held(action)) fired.Add("binding " + action);
            })));
            game.Frames(1);
            Mark();
        }

        string PreferencesPath => Path.Combine(game.dataDirectory, Preferences.fileName);

        public void Mark()
        {
            fired.Clear();
            screenshots = game.Log.CountContaining("Screenshot");
            frameRate = game.Preferences.showFrameRate;
            preferences = File.Exists(PreferencesPath) ? File.ReadAllBytes(PreferencesPath) : Array.Empty<byte>();
            focus = game.UiFocus.focused;
            phase = Flow.run.phase;
            road = Flow.run.road;
            attempts = game.RoadRecords.EntryOf(road)?.attempts ?? 0;
        }

        public List<string> Happened()
        {
            var seen = new List<string>(fired.Distinct());
            if (game.Log.CountContaining("Screenshot") != screenshots) seen.Add("screenshot");
            if (game.Preferences.showFrameRate != frameRate) seen.Add("frame counter");
            if (!(File.Exists(PreferencesPath) ? File.ReadAllBytes(PreferencesPath) : Array.Empty<byte>()).SequenceEqual(preferences)) seen.Add("a setting kept");
            if (game.UiFocus.focused != focus) seen.Add("focus moved");
            if (Flow.run.phase != phase) seen.Add("run " + Flow.run.phase);
            if (Flow.run.road != road || (game.RoadRecords.EntryOf(Flow.run.road)?.attempts ?? 0) != attempts) seen.Add("a run begun");
            if (game.Scene.FindActive<RoadsWindow>() == null) seen.Add("no Roads window");
            return seen;
        }
    }

    static RoadsWindow OpenRoads(HeadlessGame game)
    {
        game.Click("roadsButton");
        game.Frames(3);
        var window = game.Scene.FindActive<RoadsWindow>()!;
        Assert.True(game.UiFocus.IsFocused(window.field));
        return window;
    }

    [Fact]
    public void Every_character_typed_into_the_code_field_types_and_does_nothing_else()
    {
        using var game = HeadlessGame.Start(seed: 4, frames: 3);
        BindToTypingKeys();
        var window = OpenRoads(game);
        var witness = new Witness(game);

        void Expect(string shown, string after)
        {
            Assert.True(witness.Happened().Count == 0, $"after {after}: {string.Join(", ", witness.Happened())}");
            Assert.Equal(shown, window.typedText.text);
        }

        // The code's whole alphabet, six at a time (a code's length), letters small and capital.
        var alphabet = RoadCode.alphabet;
        for (int at = 0; at < alphabet.Length; at += RoadCode.length)
        {
            var block = alphabet.Substring(at, Math.Min(RoadCode.length, alphabet.Length - at));
            for (int i = 0; i < block.Length; i++) Type(game, at % 12 == 0 ? block[i] : char.ToLowerInvariant(block[i]));
            Expect(block.PadRight(RoadCode.length, '_'), "typing " + block);
            Backspaces(game, block.Length);
            Expect("______", "clearing " + block);
        }

        // A challenge line typed by hand: the field keeps the first six of a code's characters in it.
        foreach (char c in challengeLine) Type(game, c);
        Expect("SKYSKP", "typing the challenge line");
        Backspaces(game, RoadCode.length);

        // Signs and the letters no code has type nothing, and still do nothing else.
        foreach (char c in signs + "iloIOU") Type(game, c);
        Expect("______", "typing signs");

        // Pasted with Ctrl+V, the line is the road it names.
        game.Clipboard.text = challengeLine;
        game.host.input.keysHeld = new[] { Key.LeftControl };
        game.host.PressKey(Key.LeftControl);
        game.host.PressKey(Key.V);
        game.Frames(1);
        game.host.input.keysHeld = null;
        Expect("K7QM2X", "pasting the challenge line");
    }

    [Theory]
    // Away from the field, the keys that type are shortcuts and actions again.
    [InlineData("roads window, focus on RACE", "Space", "screenshot")]
    [InlineData("roads window, focus on RACE", "F3", "frame counter")]
    [InlineData("run", "Space", "screenshot")]
    [InlineData("run", "R", "a run begun")]
    [InlineData("run", "S", "binding ComeDown")]
    [InlineData("run", "A", "binding SteerLeft")]
    [InlineData("run", "LeftControl", "binding SteerRight")]
    [InlineData("run", "LeftShift", "run Paused")]
    // In the field, the keys that type nothing are everyone's still.
    [InlineData("roads window, focus on the field", "F3", "frame counter")]
    [InlineData("roads window, focus on the field", "Tab", "focus moved")]
    [InlineData("roads window, focus on the field", "Escape", "no Roads window")]
    public void Away_from_the_field_and_for_keys_that_type_nothing_the_shortcuts_still_work(string where, string key, string happens)
    {
        using var game = HeadlessGame.Start(seed: 4, frames: 3);
        BindToTypingKeys();
        if (where == "run")
        {
            game.Click("startButton");
            game.Seconds(0.5f);
            Assert.Equal(RunPhase.Running, Flow.run.phase);
        }
        else
        {
            var window = OpenRoads(game);
            if (where.EndsWith("RACE", StringComparison.Ordinal)) game.UiFocus.Focus(window.raceButton);
            game.Frames(1);
        }
        var witness = new Witness(game);

        game.host.PressKey(Enum.Parse<Key>(key));
        game.Frames(1);
        game.Ticks(30);

        Assert.Contains(happens, witness.Happened());
    }
}
