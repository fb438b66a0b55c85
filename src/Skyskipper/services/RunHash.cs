/// <summary>
/// A fingerprint of where a run stands after each of its ticks: the runner, its balloons and its
/// state, and every ghost. Two plays of the same inputs on the same road are the same run exactly
/// when every tick's fingerprint agrees, whatever the frame rate, the machine or the build.
/// </summary>
public static class RunHash
{
    const ulong offset = 14695981039346656037UL, prime = 1099511628211UL;

    public static ulong Of(PlayerControl player, AreaControl area, Run run)
    {
        ulong h = offset;
        var t = player.transform;
        h = Mix(h, t.position);
        h = Mix(h, t.rotation);
        h = Mix(h, player.velocity);
        h = Mix(h, (uint)player.currentBalloonCount);
        h = Mix(h, (uint)player.playerCurrentPosition);
        h = Mix(h, BitConverter.SingleToUInt32Bits(player.playerPositionBetweenLines));
        h = Mix(h, (player.isFlying ? 1u : 0u) | (uint)run.stage << 1);
        h = Mix(h, (uint)run.ticks);
        var ghosts = area.currentEnemies;
        for (int i = 0; i < ghosts.Count; i++) h = Mix(h, ghosts[i].transform.position);
        return h;
    }

    static ulong Mix(ulong h, Vector3 v) => Mix(Mix(Mix(h, Bits(v.X)), Bits(v.Y)), Bits(v.Z));

    static ulong Mix(ulong h, Quaternion q) => Mix(Mix(Mix(Mix(h, Bits(q.X)), Bits(q.Y)), Bits(q.Z)), Bits(q.W));

    // -0 and +0 are the same place.
    static uint Bits(float f) => f == 0f ? 0u : BitConverter.SingleToUInt32Bits(f);

    static ulong Mix(ulong h, uint word)
    {
        for (int i = 0; i < 4; i++)
        {
            h ^= (byte)(word >> (8 * i));
            h *= prime;
        }
        return h;
    }
}
