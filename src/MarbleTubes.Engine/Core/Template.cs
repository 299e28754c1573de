using System.Numerics;

namespace MarbleTubes.Engine;

/// <summary>
/// An object template: a named recipe that builds a fresh object tree. <see cref="GameEngine.Instantiate"/>
/// copies it at a position and rotation; creation hooks run after the whole copy is built.
/// </summary>
public sealed class Template(string name, Action<GameObject> build)
{
    public string Name { get; } = name;

    internal Action<GameObject> Build { get; } = build;

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        GameEngine.Current.Instantiate(this, position, rotation, parent);

    public override string ToString() => Name;
}
