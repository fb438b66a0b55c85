namespace Skyskipper.Platform;

/// <summary>
/// What one stretch of play owns: the routines it started, the effects it set off, the objects it
/// made and the clean-ups it asked for. <see cref="End"/> ends all of them in one place, so that
/// nothing of it reaches whatever comes after; the scope can then be used again.
/// </summary>
public sealed class Scope
{
    readonly List<Routine> routines = new();
    readonly List<ParticleEffect> effects = new();
    readonly List<SceneObject> objects = new();
    readonly List<Action> endings = new();

    /// <summary>Starts a routine on <paramref name="owner"/> that ends with this scope at the latest.</summary>
    public Routine StartRoutine(Component owner, IEnumerator<Wait> body)
    {
        routines.RemoveAll(static r => r.isDone);
        var routine = owner.StartRoutine(body);
        if (!routine.isDone) routines.Add(routine);
        return routine;
    }

    /// <summary>Plays an effect that stops, wherever it has got to, when this scope ends.</summary>
    public void Play(ParticleEffect effect)
    {
        effect.Play();
        if (!effects.Contains(effect)) effects.Add(effect);
    }

    /// <summary>An object that is destroyed when this scope ends, unless it has gone already.</summary>
    public SceneObject Own(SceneObject thing)
    {
        objects.Add(thing);
        return thing;
    }

    /// <summary>Something to do when this scope ends.</summary>
    public void OnEnd(Action ending) => endings.Add(ending);

    public int routineCount
    {
        get
        {
            int n = 0;
            foreach (var r in routines) if (!r.isDone) n++;
            return n;
        }
    }

    public void End()
    {
        foreach (var r in routines) r.Stop();
        routines.Clear();
        foreach (var e in effects) if (Component.Exists(e)) e.Stop();
        effects.Clear();
        foreach (var o in objects) if (!o.isDestroyed) SceneObject.Destroy(o);
        objects.Clear();
        // An ending may ask for more of the same; those belong to whatever comes next.
        var due = endings.ToArray();
        endings.Clear();
        foreach (var ending in due) ending();
    }
}
