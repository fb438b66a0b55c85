/// <summary>
/// In a glide that would float past the road below, when letting a balloon go now would bring it
/// down on the road: the come-down control, named for the hands in use ("S: come down"). It goes
/// for good once the player has come down on purpose, and shows only while the hints are on. It
/// reads the forecast the rules give and changes nothing of the run.
/// </summary>
public sealed class ComeDownHintView : Component
{
    public SceneObject pill = null!;
    public Label label = null!;

    /// <summary>The hint is showing.</summary>
    public bool showing { get; private set; }

    long askedAtTick = -1;
    bool worthIt;
    Hands shownHands = (Hands)(-1);
    Binding shownBinding;

    protected internal override void OnUpdate()
    {
        var player = PlayerControl.Instance;
        var game = GameControl.Instance;
        if (player.balloonsLetGo > 0) game.comeDownUsed = true;
        bool wanted = !game.comeDownUsed && Preferences.Instance.hints && game.run.phase == RunPhase.Running && player.isFlying && WorthIt(player);
        if (wanted) Name(player.handsInUse);
        if (showing != wanted) pill.SetActive(showing = wanted);
    }

    // Asked once a tick, not once a frame: a forecast steps the glide to its end.
    bool WorthIt(PlayerControl player)
    {
        if (Time.tickCount == askedAtTick) return worthIt;
        askedAtTick = Time.tickCount;
        worthIt = player.landingForecast && player.forecast.deadly && player.currentBalloonCount >= 1
            && player.ForecastLandingAfterPress(out var pressed) && !pressed.deadly && !pressed.onLava;
        return worthIt;
    }

    void Name(Hands hands)
    {
        var binding = Bindings.Of(BoundAction.ComeDown);
        if (hands == shownHands && binding.key == shownBinding.key && binding.pad == shownBinding.pad) return;
        (shownHands, shownBinding) = (hands, binding);
        string? control = hands == Hands.Pad && binding.pad != PadButton.None ? Bindings.NameOf(binding.pad)
            : binding.key != Key.None ? Bindings.NameOf(binding.key)
            : binding.pad != PadButton.None ? Bindings.NameOf(binding.pad) : null;
        label.text = control == null ? "Bind a key to come down (Controls)" : control + ": come down";
    }
}
