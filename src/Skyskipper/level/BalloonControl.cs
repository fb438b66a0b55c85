/// <summary>A balloon pickup on the road: shown near the player, bobbing while out of view, used once.</summary>
public sealed class BalloonControl : GameComponent
{
    public const float visibleDistance = 40f;
    const float bobHeight = 0.3f;
    const float timerWrap = 100f;

    public SceneObject balloon = null!;
    float pingpongTimer;
    public ParticleEffect popFx = null!;
    bool balloonEnabled;

    public bool BalloonEnabled
    {
        get => balloonEnabled;
        set => balloonEnabled = value;
    }

    internal float PingpongTimer => pingpongTimer;

    ShadowCaster? shadow;

    protected internal override void OnStart()
    {
        balloonEnabled = true;
        shadow = GetComponent<ShadowCaster>();
    }

    // The shadow under a pickup is the balloon's: none where no balloon shows.
    void ShadeAsShown()
    {
        if (shadow != null) shadow.strength = balloon.activeSelf ? 1f : 0f;
    }

    protected internal override void OnUpdate()
    {
        float distance = Vector3.Distance(transform.position, PlayerControl.transform.position);
        if (distance > visibleDistance)
        {
            balloon.SetActive(false);
            balloon.transform.localPosition = new Vector3(0f, PingPong(pingpongTimer, bobHeight), 0f);
            popFx.gameObject.SetActive(false);
        }
        else if (balloonEnabled)
        {
            popFx.gameObject.SetActive(true);
            balloon.SetActive(true);
        }

        pingpongTimer += Time.deltaTime;
        if (pingpongTimer > timerWrap) pingpongTimer = 0f;
        ShadeAsShown();
    }

    /// <summary>Uses the pickup: one burst, the balloon gone for good.</summary>
    public void PopBalloon()
    {
        if (!balloonEnabled) return;
        balloonEnabled = false;
        popFx.Play();
        balloon.SetActive(false);
        ShadeAsShown();
    }

    /// <summary>The triangle wave that rises from 0 to <paramref name="height"/> and back every 2·height seconds.</summary>
    public static float PingPong(float t, float height) => height - MathF.Abs(t % (2f * height) - height);
}
