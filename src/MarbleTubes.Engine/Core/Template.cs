namespace MarbleTubes.Engine.Core;

/// <summary>
/// An object template: a named recipe that builds a fresh object tree. <see cref="GameEngine.Instantiate"/>
/// copies it at a position and rotation; creation hooks run after the whole copy is built.
/// </summary>
public sealed class Template(string name, Action<GameObject> build)
{
    public string Name { get; } = name;

    internal Action<GameObject> Build { get; } = build;

    public override string ToString() => Name;
}
