/// <summary>
/// In a glide whose landing is out of the picture, an arrow at the picture's edge points to it, in
/// the landing mark's colour: the player always knows which way the glide is bound, even when the
/// camera cannot show it all (a landing far off, a tall narrow window).
/// </summary>
public sealed class LandingArrowView : GameComponent
{
    public SceneObject arrow = null!;
    public Icon icon = null!;

    // Kept off the edges by the arrow's own size, and at the top below the clock, the gap and a
    // gate's notice, which an arrow must not cover.
    const float sideInset = 90f, bottomInset = 150f, topInset = 420f;

    /// <summary>Where the arrow points, in degrees anticlockwise from the right, while it shows.</summary>
    public float shownAngle => icon.angle;

    public bool showing => arrow.activeSelf;

    RectTransform place = null!;

    protected internal override void OnCreate()
    {
        place = arrow.GetComponent<RectTransform>()!;
        arrow.SetActive(false);
    }

    protected internal override void OnUpdate()
    {
        var player = PlayerControl;
        var camera = Scene.mainCamera;
        bool gliding = GameControl.run.phase == RunPhase.Running && player.isFlying && player.landingForecast && camera != null;
        var at = gliding ? camera!.ToView(player.forecast.point) : default;
        bool show = gliding && !at.onScreen;
        if (arrow.activeSelf != show) arrow.SetActive(show);
        if (!show) return;

        // The way to the landing as the window shows it: its width is the picture's.
        var window = UiRect.Reference(Screen);
        var way = new Vector2(at.x * window.width, at.y * window.height);
        // Straight behind the eye there is no side to it: down, where the runner came from.
        if (way.LengthSquared() < 1e-6f) way = new Vector2(0f, -1f);
        icon.angle = MathF.Atan2(way.Y, way.X) * Rotation.toDegrees;
        icon.colour = player.forecast.deadly ? Palette.landingDeadly : Palette.landingSafe;

        // Where the line from the window's middle towards the landing meets the inset edge; the
        // arrow is anchored at that middle, so its position counts from there.
        float reachX = window.width / 2f - sideInset;
        float reachY = way.Y > 0f ? window.height / 2f - topInset : window.height / 2f - bottomInset;
        float t = MathF.Min(MathF.Abs(way.X) > 1e-6f ? MathF.Max(0f, reachX) / MathF.Abs(way.X) : float.PositiveInfinity,
                            MathF.Abs(way.Y) > 1e-6f ? MathF.Max(0f, reachY) / MathF.Abs(way.Y) : float.PositiveInfinity);
        place.anchoredPosition = way * t;
    }
}
