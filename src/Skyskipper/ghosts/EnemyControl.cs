/// <summary>The ghosts' colours, given round in creation order so that every area has all four.</summary>
public enum GhostColour { Blue, Pink, Yellow, Green }

/// <summary>A ghost runner on the road.</summary>
public sealed class EnemyControl : Component
{
    public int enemyCurrentPosition;
    public GhostColour colour;
}
