using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Services;

namespace MarbleTubes.Game.Toolkit;

/// <summary>
/// Base of the single-instance components: the first one created becomes its engine's (<see cref="In"/>) and
/// survives scene loads; a later copy destroys its whole object at the end of the frame.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>
{
    /// <summary>The live instance in <paramref name="engine"/>, or null; one whose object is gone counts as none.</summary>
    public static T? In(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return SceneInstance.In<T>(engine.Services);
    }

    protected sealed override void Awake()
    {
        var current = SceneInstance.In<T>(Engine.Services);
        if (current is null)
        {
            SceneInstance.Register((T)this);
            Engine.DontDestroyOnLoad(GameObject);
            OnInit();
        }
        else if (current != this)
        {
            Engine.Destroy(GameObject);
        }
    }

    /// <summary>Runs once, on the instance that won, right after it became its engine's.</summary>
    protected virtual void OnInit()
    {
    }
}
