namespace Skyskipper.Platform;

/// <summary>A view into the scene; the main camera is the one the window draws through.</summary>
public sealed class Camera : Component
{
    // It moves every tick: drawn between ticks, so it glides at any frame rate.
    protected internal override void OnCreate() => transform.DrawBetweenTicks();

    public const string mainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClip = 0.1f;
    public float farClip = 600f;

    public static Camera? main
    {
        get
        {
            if (Exists(cached) && cached!.tag == mainCameraTag && cached.gameObject.activeInHierarchy) return cached;
            cached = null;
            // Asked every frame while no camera is shown (the frames of a scene load): no new list each time.
            found.Clear();
            Scene.FindAll(found);
            foreach (var c in found)
                if (c.tag == mainCameraTag && c.gameObject.activeInHierarchy) return cached = c;
            return null;
        }
    }

    static Camera? cached;
    static readonly List<Camera> found = new();

    internal static void Reset() => cached = null;
}
