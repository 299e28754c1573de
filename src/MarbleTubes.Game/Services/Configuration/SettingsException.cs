namespace MarbleTubes.Game.Services.Configuration;

/// <summary>A settings file that cannot be used: it names the file and, where there is one, the key.</summary>
public sealed class SettingsException(string file, string? key, string problem)
    : Exception(key is null ? $"settings file '{file}': {problem}" : $"settings file '{file}', key \"{key}\": {problem}")
{
    public string File { get; } = file;
    public string? Key { get; } = key;
}
