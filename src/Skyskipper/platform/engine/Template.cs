namespace Skyskipper.Platform;

/// <summary>A named factory for an object tree; each instance is a fresh copy built in code.</summary>
public sealed class Template
{
    public string name { get; }
    readonly Func<SceneObject> build;

    public Template(string name, Func<SceneObject> build)
    {
        this.name = name;
        this.build = build;
    }

    /// <summary>Builds a copy and puts it into the scene under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(Transform parent, bool keepLocalLayout = true)
    {
        var copy = build();
        copy.transform.SetParent(parent, worldPositionStays: !keepLocalLayout);
        return copy;
    }

    /// <summary>Builds a copy and puts it at the top of <paramref name="scene"/>.</summary>
    public SceneObject Instantiate(Scene scene) => scene.Add(build());

    public override string ToString() => name;
}
