namespace MarbleTubes.Engine.Core;

/// <summary>
/// Scenes by name. A scene is a builder that creates its objects; loading one replaces the open
/// scene at the end of the frame, keeping the objects marked to survive scene changes.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<GameEngine>> _builders = new(StringComparer.Ordinal);

    public string ActiveSceneName { get; internal set; } = "";

    /// <summary>The scene waiting to replace the open one at the end of this frame, if any.</summary>
    public string? PendingScene { get; private set; }

    /// <summary>Raised after a scene was built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public IEnumerable<string> Names => _builders.Keys;

    public void Register(string name, Action<GameEngine> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for <paramref name="name"/> to replace the open scene at the end of the frame; the last ask wins.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new ArgumentException($"no scene named '{name}' (known: {string.Join(", ", _builders.Keys)})", nameof(name));
        }

        PendingScene = name;
    }

    internal Action<GameEngine> TakePending(out string name)
    {
        name = PendingScene!;
        PendingScene = null;
        return _builders[name];
    }

    internal void RaiseLoaded(string name) => SceneLoaded?.Invoke(name);
}
