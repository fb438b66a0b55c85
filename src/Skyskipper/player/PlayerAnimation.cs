/// <summary>Chooses one of the seven animation states from the run's flags and sets the model's parameters.</summary>
public sealed partial class PlayerControl
{
    /// <summary>
    /// ControlAnimations picks a state by its position here, so this order must match its numbers:
    /// 3 is isBalloonRun.
    /// </summary>
    public static readonly string[] animationParameters =
        { "isRun", "isFall", "isBalloonFall", "isBalloonRun", "isHitGround", "isWin", "isLose" };

    void ControlAnimations()
    {
        var game = GameControl;
        if (game.onlyTheRules) return;
        int index;
        // Flight is tested before the run's end, so a character still in the air keeps a falling
        // state after the game has ended.
        if (!game.isGameStarted) index = -1;
        else if (isFlying) index = currentBalloonCount >= 1 ? 2 : 1;
        else if (!game.isGameEnded) index = currentBalloonCount >= 1 ? 3 : 0;
        else if (game.isDead) index = 4;
        else index = game.isWin ? 5 : 6;
        AnimationSetter(index);
    }

    void AnimationSetter(int _animIndex)
    {
        var animator = playerModel.gameObject.GetComponent<Animator>()!;
        // Writing every parameter clears the previous state; -1 matches none and sets them all
        // false.
        for (int i = 0; i < animationParameters.Length; i++)
            animator.SetBool(animationParameters[i], _animIndex >= 0 && _animIndex == i);
    }
}
