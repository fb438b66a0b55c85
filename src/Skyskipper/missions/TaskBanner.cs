/// <summary>Slides its element into its home position (0, 0) as a run begins, then removes itself; on a run already under way it is home at once.</summary>
public sealed class InGameTask : GameComponent
{
    const float rate = 4f;

    // The screen comes back after the pause menu: the run is under way, and the counter is already in.
    protected internal override void OnStart()
    {
        if (Scene.FindActive<GameControl>() is not { run.ticks: > 0 }) return;
        GetComponent<RectTransform>()!.anchoredPosition = Vector2.Zero;
        SceneObject.Destroy(this);
    }

    protected internal override void OnUpdate()
    {
        var rect = GetComponent<RectTransform>()!;
        rect.anchoredPosition = TaskText.Ease(rect.anchoredPosition, Vector2.Zero, rate, Time.deltaTime);
        if (rect.anchoredPosition.Length() < 1f) SceneObject.Destroy(this);
    }
}

/// <summary>
/// A two-part banner: its top and bottom parts slide together into the centre, stay, and on
/// <see cref="CloseText"/> slide apart off to the left and right; then the banner is gone.
/// </summary>
public sealed class TaskText : GameComponent
{
    const float rate = 4.5f;
    const float awayWidths = 2.1f;

    bool isCentered;
    bool isClosing;
    RectTransform topRect = null!;
    RectTransform botRect = null!;

    internal bool IsCentered => isCentered;

    protected internal override void OnCreate()
    {
        isCentered = false;
        topRect = transform.GetChild(0).gameObject.GetComponent<RectTransform>()!;
        botRect = transform.GetChild(1).gameObject.GetComponent<RectTransform>()!;
    }

    public void CloseText() => isClosing = true;

    protected internal override void OnUpdate()
    {
        if (!isCentered)
        {
            topRect.anchoredPosition = Ease(topRect.anchoredPosition, Vector2.Zero, rate, Time.deltaTime);
            botRect.anchoredPosition = Ease(botRect.anchoredPosition, Vector2.Zero, rate, Time.deltaTime);
            if (topRect.anchoredPosition.Length() < 1f && botRect.anchoredPosition.Length() < 1f) isCentered = true;
        }
        if (isClosing)
        {
            isCentered = true;
            var topTarget = new Vector2(-awayWidths * topRect.rect.width, 0f);
            var botTarget = new Vector2(awayWidths * botRect.rect.width, 0f);
            topRect.anchoredPosition = Ease(topRect.anchoredPosition, topTarget, rate, Time.deltaTime);
            botRect.anchoredPosition = Ease(botRect.anchoredPosition, botTarget, rate, Time.deltaTime);
            if (Vector2.Distance(topRect.anchoredPosition, topTarget) < 1f && Vector2.Distance(botRect.anchoredPosition, botTarget) < 1f)
            {
                isClosing = false;
                SceneObject.Destroy(gameObject);
            }
        }
    }

    /// <summary>One easing step: the fraction dt·rate (at most all) of the way to the target.</summary>
    internal static Vector2 Ease(Vector2 from, Vector2 to, float rate, float deltaTime) =>
        from + (to - from) * Math.Clamp(deltaTime * rate, 0f, 1f);
}

/// <summary>
/// On a run's end screen, announces the missions that this run took to their targets, one banner
/// after another, each sliding away again after a few seconds. A run is counted only when it ends,
/// so this is the one place where what it delivered is known; an abandoned run announces nothing.
/// </summary>
public sealed class MissionAnnouncer : GameComponent
{
    // High on the end card, over its stars: no button is there at any window shape, and the run's
    // figures below stay in view.
    const float bannerY = 740f;
    // The first banner waits for the stars to have lit, for they are the run's medal.
    public float firstAfter = 1.5f;
    public float showFor = 3f;
    public Func<string, SceneObject> makeBanner = null!;
    TaskText? open;
    float openFor;
    float shownFor;
    int announced;

    protected internal override void OnUpdate()
    {
        var game = GameControl;
        shownFor += Time.unscaledDeltaTime;
        if (shownFor < firstAfter) return;
        if (open != null)
        {
            openFor += Time.unscaledDeltaTime;
            if (openFor > showFor && Component.Exists(open)) open.CloseText();
            if (!Component.Exists(open)) open = null;
        }
        if (open != null || announced >= game.missionsDelivered.Count) return;

        int id = game.missionsDelivered[announced++];
        var banner = game.run.Own(makeBanner(MissionControl.GetMissionText(id)));
        banner.transform.SetParent(transform, worldPositionStays: false);
        banner.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0f, bannerY);
        open = banner.GetComponent<TaskText>();
        openFor = 0f;
        AudioControl.PlayButtonSound(5);
    }
}
