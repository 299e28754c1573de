using MarbleTubes.Engine;

namespace MarbleTubes.Game.Toolkit;

/// <summary>
/// Base of the single-instance components: the first one created becomes <see cref="Instance"/> and
/// survives scene loads; a later copy destroys its whole object at the end of the frame.
/// </summary>
public abstract class Singleton<T> : Component
    where T : Singleton<T>
{
    private static T? _instance;

    /// <summary>The live instance, or null; one whose object is gone (or whose engine stopped) counts as none.</summary>
    public static T? Instance
    {
        get
        {
            if (_instance is null)
            {
                return null;
            }

            var obj = _instance.GameObject;
            if (obj.IsDestroyed || !GameEngine.HasCurrent || obj.Engine != GameEngine.Current)
            {
                _instance = null;
            }

            return _instance;
        }

        private set => _instance = value;
    }

    protected sealed override void Awake()
    {
        var current = Instance;
        if (current is null)
        {
            Instance = (T)this;
            Engine.DontDestroyOnLoad(GameObject);
            OnInit();
        }
        else if (current != this)
        {
            Engine.Destroy(GameObject);
        }
    }

    /// <summary>Runs once, on the instance that won, right after it became <see cref="Instance"/>.</summary>
    protected virtual void OnInit()
    {
    }
}
