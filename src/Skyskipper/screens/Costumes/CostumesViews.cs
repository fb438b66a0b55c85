/// <summary>"Not enough coins" for a moment under the item, and the coin counter shakes and flashes.</summary>
public sealed class CoinsShortNotice : GameComponent
{
    const float showFor = 1.6f;
    const float shakeFor = 0.5f;

    public Label label = null!;
    public RectTransform purse = null!;
    public Image purseImage = null!;
    float shownFor = float.PositiveInfinity;
    Vector2 purseHome;
    Colour purseColour;

    protected internal override void OnStart()
    {
        purseHome = purse.anchoredPosition;
        purseColour = purseImage.colour;
    }

    public void Show()
    {
        shownFor = 0f;
        label.gameObject.SetActive(true);
    }

    public bool isShowing => shownFor < showFor;

    protected internal override void OnUpdate()
    {
        if (float.IsPositiveInfinity(shownFor)) return;
        shownFor += Time.unscaledDeltaTime;
        // With reduced motion the counter only flashes.
        float shake = shownFor < shakeFor && !Preferences.reduceMotion ? MathF.Sin(shownFor * 45f) * 24f * (1f - shownFor / shakeFor) : 0f;
        purse.anchoredPosition = purseHome + new Vector2(shake, 0f);
        purseImage.colour = shownFor < shakeFor ? UiPalette.primary : purseColour;
        if (shownFor >= showFor)
        {
            label.gameObject.SetActive(false);
            shownFor = float.PositiveInfinity;
        }
    }
}

/// <summary>
/// While the costumes screen is open the camera looks at the character from the front, the whole
/// figure and its balloons framed between the tabs and the item card, and the ghosts waiting on the
/// road ahead step out of the picture; closing it puts the camera and the ghosts back.
/// </summary>
public sealed class CostumePreview : GameComponent
{
    static readonly Vector3 viewFrom = new(0f, 0.8f, 2.8f);
    static readonly Vector3 lookAt = new(0f, 0.34f, 0f);

    Transform? cameraParent;
    Vector3 cameraPosition;
    Quaternion cameraRotation;

    protected internal override void OnStart()
    {
        if (Scene.mainCamera is not { } camera) return;
        var view = camera.transform;
        var player = PlayerControl.transform;
        cameraParent = view.parent;
        cameraPosition = view.localPosition;
        cameraRotation = view.localRotation;
        view.SetParent(player);
        view.localPosition = viewFrom;
        view.LookAt(player.TransformPoint(lookAt));
        ShowGhosts(false);
    }

    void ShowGhosts(bool shown)
    {
        foreach (var ghost in AreaControl.currentEnemies)
            if (!ghost.isGoing) ghost.SetActive(shown);
    }

    protected internal override void OnDestroyed()
    {
        ShowGhosts(true);
        if (Scene.mainCamera is not { } camera) return;
        var view = camera.transform;
        view.SetParent(cameraParent);
        view.localPosition = cameraPosition;
        view.localRotation = cameraRotation;
    }
}
