namespace MarbleTubes.TestSupport;

/// <summary>A display held for one game's window; <see cref="Name"/> is null for the process's own display.</summary>
public sealed class DisplayLease(string? name, Action release) : IDisposable
{
    private Action? _release = release;

    /// <summary>The DISPLAY value for the game, or null to keep the process's.</summary>
    public string? Name { get; } = name;

    public void Dispose() => Interlocked.Exchange(ref _release, null)?.Invoke();
}
