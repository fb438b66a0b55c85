/// <summary>What a run pays: the game's only source of coins, in one place so that the balance is easy to tune.</summary>
public static class Rewards
{
    public const int coinsPerPickup = 1;
    public const int winBonus = 25;

    public static int CoinsFor(int pickupsTaken, bool won) => pickupsTaken * coinsPerPickup + (won ? winBonus : 0);

    /// <summary>Stars for an ended run: its medal's (one for bronze, two for silver, three for gold), none for a loss.</summary>
    public static int StarsFor(Medal medal) => Medals.Stars(medal);
}
