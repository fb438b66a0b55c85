/// <summary>What a run pays: the game's only source of coins, in one place so that the balance is easy to tune.</summary>
public static class Rewards
{
    public const int coinsPerPickup = 1;
    public const int winBonus = 25;

    public static int CoinsFor(int pickupsTaken, bool won) => pickupsTaken * coinsPerPickup + (won ? winBonus : 0);

    /// <summary>Stars for an ended run: one for finishing, one for finishing with six balloons or more, one for a best time.</summary>
    public static int StarsFor(bool won, int balloonsLeft, bool bestTime) =>
        won ? 1 + (balloonsLeft >= 6 ? 1 : 0) + (bestTime ? 1 : 0) : 0;
}
