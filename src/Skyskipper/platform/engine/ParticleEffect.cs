namespace Skyskipper.Platform;

/// <summary>The look of a burst: how many bits fly, how fast, for how long and in which colours.</summary>
public sealed record Burst(int count, float speed, float lifetime, float size, Colour colour, Colour fadeTo);

/// <summary>A particle burst that plays from its object's position when asked; the renderer draws it.</summary>
public sealed class ParticleEffect : Component
{
    public Burst burst;

    /// <summary>How often it was played; tests and the renderer both read it.</summary>
    public int playCount { get; private set; }

    /// <summary>Game time of the last play, or negative infinity.</summary>
    public double playedAt { get; private set; } = double.NegativeInfinity;

    /// <summary>Where the last burst started, in the world: a burst stays where it was set off.</summary>
    public Vector3 playedFrom { get; private set; }

    public ParticleEffect(Burst burst) => this.burst = burst;

    public void Play()
    {
        playCount++;
        playedAt = Time.time;
        playedFrom = transform.position;
    }

    /// <summary>Ends a burst in flight at once: its bits are gone from the next drawing on.</summary>
    public void Stop() => playedAt = double.NegativeInfinity;

    public bool isPlaying => Time.time - playedAt < burst.lifetime;
}
