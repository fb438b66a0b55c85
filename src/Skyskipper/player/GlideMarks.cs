/// <summary>
/// The marks of a glide, shown only while the run is being played and the character is in the air:
/// where the glide would come down with the input held (on the road a ring in the landing colour,
/// where it would end the run a red cross), a fainter one where letting go now would land (hidden
/// while nothing is held, for then the two are one), a thread from the character down to the first, and in a flight without balloons a red ring around
/// the character that shrinks to nothing as the time before the fall runs out. The run owns them.
/// </summary>
public sealed class GlideMarks : GameComponent
{
    public Transform mark = null!;
    public Transform letGoMark = null!;
    public Transform drop = null!;
    public Transform fallRing = null!;

    /// <summary>The landing the mark shows, while it shows.</summary>
    public Landing shownLanding { get; private set; }

    /// <summary>The share of the balloonless flight's time left that the ring shows, while it shows.</summary>
    public float shownTimeLeft { get; private set; }

    /// <summary>The landing the faint mark shows (letting go now), while it shows.</summary>
    public Landing shownLetGo { get; private set; }

    MeshRenderer dropLine = null!;
    MeshRenderer ring = null!;

    // Seen from afar the mark keeps about the size it has from a few units off.
    const float sizePerDistance = 0.05f;
    const float pulsesPerSecond = 2.5f;

    protected internal override void OnCreate()
    {
        dropLine = drop.gameObject.GetComponent<MeshRenderer>()!;
        ring = fallRing.gameObject.GetComponent<MeshRenderer>()!;
        Hide();
    }

    protected internal override void OnUpdate()
    {
        var player = PlayerControl;
        // Not under the pause menu, not in the dying second, not on the glide to the finish.
        bool playing = GameControl.run.phase == RunPhase.Running && player.isFlying;
        if (!playing || !player.landingForecast) HideMark();
        else ShowMark(player, player.forecast);
        if (!playing || !player.letGoForecast) Hide(letGoMark);
        else
        {
            shownLetGo = player.letGo;
            Place(letGoMark, player.letGo, 1f);
        }
        if (playing && player.BalloonlessFlight(out float left)) ShowRing(player, left);
        else HideRing();
    }

    void ShowMark(PlayerControl player, Landing landing)
    {
        shownLanding = landing;
        float pulse = 1f;
        // With reduced motion the deadly mark keeps its larger size, still, and its shape and red say the rest.
        if (landing.deadly) pulse = Preferences.reduceMotion ? 1.15f : 1.15f + 0.2f * MathF.Sin((float)(Time.time * pulsesPerSecond * 2.0 * Math.PI));
        Place(mark, landing, pulse);
        var colour = landing.deadly ? Palette.landingDeadly : Palette.landingSafe;

        var from = player.transform.position;
        var down = landing.point - from;
        float length = down.Length();
        dropLine.gameObject.SetActive(length > 1f);
        if (length > 1f)
        {
            drop.position = from + down * 0.5f;
            drop.rotation = UpTo(down / length);
            drop.localScale = new Vector3(1f, length, 1f);
            dropLine.material.colour = colour.WithAlpha(150);
        }
    }

    void ShowRing(PlayerControl player, float left)
    {
        shownTimeLeft = left;
        fallRing.gameObject.SetActive(true);
        var centre = player.transform.position + new Vector3(0f, 0.45f, 0f);
        fallRing.position = centre;
        // Facing the camera, so that it reads as a circle around the character.
        var eye = Scene.mainCamera?.transform.position ?? centre + Vector3.UnitY;
        var towards = eye - centre;
        if (towards.LengthSquared() > 1e-6f) fallRing.rotation = UpTo(Vector3.Normalize(towards));
        float size = 0.3f + 0.6f * left;
        fallRing.localScale = new Vector3(size, 1f, size);
        byte alpha = Preferences.reduceMotion ? (byte)255 : (byte)(200 + 55 * MathF.Sin((float)(Time.time * pulsesPerSecond * 2.0 * Math.PI)));
        ring.material.colour = Palette.fallWarning.WithAlpha(alpha);
    }

    void Hide()
    {
        HideMark();
        HideRing();
    }

    // A mark at a landing: the ring for the road, the cross where the run ends, kept about the
    // size it has from a few units off, and lifted off the surface by more the farther it is,
    // where the depth test grows coarse.
    void Place(Transform at, Landing landing, float pulse)
    {
        at.gameObject.SetActive(true);
        at.GetChild(0).gameObject.SetActive(!landing.deadly);
        at.GetChild(1).gameObject.SetActive(landing.deadly);
        var eye = Scene.mainCamera?.transform.position ?? landing.point;
        float distance = Vector3.Distance(eye, landing.point);
        float size = MathF.Max(1f, distance * sizePerDistance);
        at.position = landing.point + landing.normal * (0.05f + distance * 0.004f);
        at.rotation = UpTo(landing.normal);
        at.localScale = new Vector3(size * pulse, 1f, size * pulse);
    }

    static void Hide(Transform at)
    {
        if (at.gameObject.activeSelf) at.gameObject.SetActive(false);
    }

    void HideMark()
    {
        Hide(letGoMark);
        if (mark.gameObject.activeSelf) mark.gameObject.SetActive(false);
        if (drop.gameObject.activeSelf) drop.gameObject.SetActive(false);
    }

    void HideRing()
    {
        if (fallRing.gameObject.activeSelf) fallRing.gameObject.SetActive(false);
    }

    // The turn that takes the up axis onto the direction given.
    static Quaternion UpTo(Vector3 direction)
    {
        var axis = Vector3.Cross(Vector3.UnitY, direction);
        float dot = Math.Clamp(direction.Y, -1f, 1f);
        if (axis.LengthSquared() < 1e-10f) return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}
