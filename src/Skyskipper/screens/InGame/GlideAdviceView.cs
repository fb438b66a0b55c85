/// <summary>
/// A glide's word in a line, under the run: why its mark is red ("Heading for the lava", "Balloons
/// run out before you land"), and, while the hints are on and until the player has come down on
/// purpose once, how to come down when letting a balloon go now would land it on the road ("S: come
/// down", as bound, for the hands in use). It reads the forecast the rules give and changes nothing
/// of the run.
/// </summary>
public sealed class GlideAdviceView : GameComponent
{
    public SceneObject pill = null!;
    public Label label = null!;

    public const string toTheLava = "Heading for the lava";
    public const string balloonsRunOut = "Balloons run out before you land";
    public const string landingTooLate = "No balloons left: land sooner";

    /// <summary>The line is showing.</summary>
    public bool showing { get; private set; }

    /// <summary>It is saying how to come down (not only why the mark is red).</summary>
    public bool sayingComeDown { get; private set; }

    long askedAtTick = -1;
    bool pressWouldLand;
    Hands shownHands = (Hands)(-1);
    Binding shownBinding;
    string comeDown = "";

    protected internal override void OnUpdate()
    {
        var player = PlayerControl;
        var game = GameControl;
        if (player.balloonsLetGo > 0) game.comeDownUsed = true;
        string? line = null;
        sayingComeDown = false;
        if (game.run.phase == RunPhase.Running && player.isFlying && player.landingForecast && player.forecast.deadly)
        {
            var landing = player.forecast;
            sayingComeDown = !game.comeDownUsed && Preferences.hints && PressWouldLand(player);
            line = sayingComeDown ? ComeDown(player.handsInUse) : landing.onLava ? toTheLava : landing.inTheAir ? balloonsRunOut : landingTooLate;
        }
        if (line != null && !ReferenceEquals(line, label.text)) label.text = line;
        bool wanted = line != null;
        if (showing != wanted) pill.SetActive(showing = wanted);
    }

    // Asked once a tick, not once a frame: a forecast steps the glide to its end.
    bool PressWouldLand(PlayerControl player)
    {
        if (Time.tickCount == askedAtTick) return pressWouldLand;
        askedAtTick = Time.tickCount;
        pressWouldLand = player.currentBalloonCount >= 1 && player.ForecastLandingAfterPress(out var pressed) && !pressed.deadly && !pressed.onLava;
        return pressWouldLand;
    }

    // Made again only when the hands or the binding change: the line is the same text meanwhile.
    string ComeDown(Hands hands)
    {
        var binding = Bindings.Of(BoundAction.ComeDown);
        if (hands == shownHands && binding.key == shownBinding.key && binding.pad == shownBinding.pad) return comeDown;
        (shownHands, shownBinding) = (hands, binding);
        string? control = hands == Hands.Pad && binding.pad != PadButton.None ? Bindings.NameOf(binding.pad)
            : binding.key != Key.None ? Bindings.NameOf(binding.key)
            : binding.pad != PadButton.None ? Bindings.NameOf(binding.pad) : null;
        return comeDown = control == null ? "Bind a key to come down (Controls)" : control + ": come down";
    }
}
