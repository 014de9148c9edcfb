namespace Kora.Engine.Core;

/// <summary>
/// A recipe for an object tree, kept in scene data and instantiated into a parent as many times as needed
/// (list rows, popups made on demand).
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject, GameObject> _build;
    public string Name { get; }

    /// <param name="build">Builds the tree under the given parent and returns its root.</param>
    public Template(string name, Func<GameObject, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public GameObject Instantiate(GameObject parent) => _build(parent);
}
