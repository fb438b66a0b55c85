namespace Skyskipper.Platform;

/// <summary>
/// An animation state machine driven by boolean parameters set by name. The model's procedural
/// animation reads the parameters and blends its poses; <see cref="weight"/> tells it how far each
/// parameter's pose has blended in.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Seconds a change of parameters takes to blend through.</summary>
    public float blendTime = 0.2f;

    readonly List<string> names = new();
    readonly List<bool> values = new();
    readonly List<float> weights = new();

    /// <summary>Game seconds since the animator began, for the poses' cycles.</summary>
    public float clock { get; private set; }

    public void SetBool(string parameter, bool value) => values[IndexOf(parameter)] = value;

    public bool GetBool(string parameter)
    {
        int i = Find(parameter);
        return i >= 0 && values[i];
    }

    /// <summary>How far the pose of <paramref name="parameter"/> has blended in, 0 to 1.</summary>
    public float weight(string parameter)
    {
        int i = Find(parameter);
        return i >= 0 ? weights[i] : 0f;
    }

    protected internal override void OnUpdate()
    {
        clock += Time.deltaTime;
        float step = blendTime > 0f ? Time.deltaTime / blendTime : 1f;
        for (int i = 0; i < weights.Count; i++)
            weights[i] = values[i] ? MathF.Min(1f, weights[i] + step) : MathF.Max(0f, weights[i] - step);
    }

    int Find(string parameter)
    {
        for (int i = 0; i < names.Count; i++)
            if (string.Equals(names[i], parameter, StringComparison.Ordinal)) return i;
        return -1;
    }

    int IndexOf(string parameter)
    {
        int i = Find(parameter);
        if (i >= 0) return i;
        names.Add(parameter);
        values.Add(false);
        weights.Add(0f);
        return names.Count - 1;
    }
}
