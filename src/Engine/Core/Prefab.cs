namespace Quenmarrow.Engine;

/// <summary>
/// A template: a name and a builder that makes the object tree. Templates are registered by
/// resource path (see <see cref="Resources.RegisterPrefab"/>) and instantiated any number of times.
/// </summary>
public sealed class Prefab(string name, Func<Transform?, GameObject> build)
{
    public string Name { get; } = name;

    public GameObject Instantiate(Transform? parent = null)
    {
        var go = build(parent);
        go.SourcePrefab = this;
        if (parent is not null && go.Transform.Parent != parent) go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>Instantiates again the template that <paramref name="original"/> came from.</summary>
    public static GameObject InstantiateFrom(GameObject original, Transform? parent)
    {
        if (original.SourcePrefab is null)
            throw new InvalidOperationException($"'{original.Name}' was not built from a template and cannot be copied.");
        return original.SourcePrefab.Instantiate(parent);
    }
}
