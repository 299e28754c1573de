using MarbleTubes.Engine.Core;

namespace MarbleTubes.Game.Services;

/// <summary>
/// The one live component of a kind that a scene holds (the level controller, the game scene's UI, …),
/// kept in its engine's registry from its creation hook to its destruction. A destroyed one reads as none.
/// </summary>
internal static class SceneInstance
{
    public static T? In<T>(ServiceRegistry services)
        where T : Component =>
        services.Find<T>() is { } c && !c.GameObject.IsDestroyed ? c : null;

    /// <summary>
    /// The component on the live object named <paramref name="objectName"/> in <paramref name="engine"/>,
    /// looked up once and kept until its object is destroyed.
    /// </summary>
    public static T? Named<T>(GameEngine engine, string objectName)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (In<T>(engine.Services) is { } kept)
        {
            return kept;
        }

        var found = engine.Find(objectName)?.GetComponent<T>();
        engine.Services.Set(found);
        return found;
    }

    public static void Register<T>(T component)
        where T : Component =>
        component.Engine.Services.Set(component);

    /// <summary>Leaves the registry, unless a newer one has taken the place already.</summary>
    public static void Unregister<T>(T component)
        where T : Component
    {
        if (ReferenceEquals(component.Engine.Services.Find<T>(), component))
        {
            component.Engine.Services.Set<T>(null);
        }
    }
}
