namespace Skyskipper.Platform;

/// <summary>
/// The social network's SDK as far as the game uses it. No such SDK exists for a desktop build, so
/// this stand-in initialises locally and writes the activation report to the log.
/// </summary>
public sealed class SocialSdk
{
    public bool IsInitialized { get; private set; }

    /// <summary>Set by tests to see how the game copes with an SDK that will not start.</summary>
    public bool failInitialisation { get; set; }

    Action<bool>? visibilityCallback;
    readonly Log Log;

    internal SocialSdk(Log log) => Log = log;

    public void Init(Action onInitComplete, Action<bool> onVisibilityChanged)
    {
        visibilityCallback = onVisibilityChanged;
        IsInitialized = !failInitialisation;
        onInitComplete();
    }

    public void ActivateApp() => Log.Write("Social SDK: app activation reported.");

    /// <summary>The SDK's own overlay covering (false) or uncovering (true) the game.</summary>
    public void RaiseVisibility(bool isGameShown) => visibilityCallback?.Invoke(isGameShown);

}
