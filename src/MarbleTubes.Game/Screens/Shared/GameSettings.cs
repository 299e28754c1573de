namespace MarbleTubes.Game.Screens.Shared;

/// <summary>An empty settings record, loadable by name from the app's built-in resources; nothing reads it.</summary>
public sealed class GameSettings
{
    private const string ResourceName = "GameSettings";

    /// <summary>The record built into the app under "GameSettings", or null when there is none.</summary>
    public static GameSettings? Default =>
        typeof(GameSettings).Assembly.GetManifestResourceNames().Contains(ResourceName) ? new GameSettings() : null;
}
