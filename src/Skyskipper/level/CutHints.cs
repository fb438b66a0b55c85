/// <summary>
/// The Hints setting: the marks on the road of where its bends are cut. A new player has them, for
/// cutting a bend is the one act of skill the road asks and nothing else shows where it pays. They
/// turn off by themselves once, at the player's first silver or gold on any road, for by then the
/// player has found the cuts; from then on, and from the first time the player sets them in the
/// settings window, they are the player's alone and nothing changes them again.
/// </summary>
public static class CutHints
{
    public static bool Shown(Preferences preferences) => preferences.hints;

    /// <summary>The player's own choice in the settings window, which always stands.</summary>
    public static void Choose(Preferences preferences, bool on)
    {
        preferences.hints = on;
        preferences.hintsChosen = true;
        preferences.Save();
    }

    /// <summary>What the end card says when a silver has just turned them off, so that they can be found again.</summary>
    public const string turnedOff = "Cut hints are off now: Settings turns them on";

    /// <summary>A run was won with <paramref name="medal"/>: the first silver or better turns the hints off, once. True when this one did.</summary>
    public static bool Won(Preferences preferences, Medal medal)
    {
        if (preferences.hintsChosen || medal < Medal.Silver) return false;
        preferences.hints = false;
        preferences.hintsChosen = true;
        // The end card's first frame is the player's: the write waits for a quiet one.
        preferences.SaveLater();
        return true;
    }
}
