namespace Skyskipper.Platform;

/// <summary>
/// The social network's SDK as far as the game uses it. No such SDK exists for a desktop build, so
/// this stand-in initialises locally and writes the activation report to the log.
/// </summary>
public static class SocialSdk
{
    public static bool IsInitialized { get; private set; }

    /// <summary>Set by tests to see how the game copes with an SDK that will not start.</summary>
    public static bool failInitialisation { get; set; }

    static Action<bool>? visibilityCallback;

    public static void Init(Action onInitComplete, Action<bool> onVisibilityChanged)
    {
        visibilityCallback = onVisibilityChanged;
        IsInitialized = !failInitialisation;
        onInitComplete();
    }

    public static void ActivateApp() => Log.Write("Social SDK: app activation reported.");

    /// <summary>The SDK's own overlay covering (false) or uncovering (true) the game.</summary>
    public static void RaiseVisibility(bool isGameShown) => visibilityCallback?.Invoke(isGameShown);

    internal static void Reset()
    {
        IsInitialized = false;
        failInitialisation = false;
        visibilityCallback = null;
    }
}
