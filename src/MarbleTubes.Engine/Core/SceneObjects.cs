using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Time;

namespace MarbleTubes.Engine.Core;

/// <summary>
/// The engine's bookkeeping of objects and components: which are live and in what order, which wait
/// for their creation hook (while a scene or a template is being built) or for their start, and which
/// wait for the end of the frame to be destroyed. Lists change only at defined points: a component
/// woken during a pass is visited from the next pass on; destruction waits for
/// <see cref="FlushDestroyed"/>.
/// </summary>
internal sealed class SceneObjects(Log log, RoutineScheduler routines, TimedCalls timedCalls)
{
    private readonly List<GameObject> _objects = [];
    private readonly List<Component> _live = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _pendingAwake = [];
    private readonly List<GameObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private int _buildDepth;
    private long _serial;

    /// <summary>The live objects, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    public int ComponentCount => _live.Count;

    public void Register(GameObject obj)
    {
        obj.Serial = ++_serial;
        _objects.Add(obj);
    }

    /// <summary>Holds creation hooks back until the matching <see cref="EndBuild"/>.</summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (--_buildDepth > 0)
        {
            return;
        }

        // Hooks may create more objects; those run their hooks as they are added.
        var pending = _pendingAwake.ToArray();
        _pendingAwake.Clear();
        foreach (var c in pending)
        {
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                Activate(c);
            }
        }
    }

    public void OnComponentAdded(Component c)
    {
        if (_buildDepth > 0)
        {
            _pendingAwake.Add(c);
            return;
        }

        if (c.GameObject.ActiveInHierarchy)
        {
            Activate(c);
        }
    }

    public void Activate(Component c)
    {
        if (c.IsDestroyed || c.GameObject.IsDestroyed)
        {
            return;
        }

        if (_buildDepth > 0 && !c.Awoken)
        {
            return; // still being assembled; EndBuild wakes it
        }

        if (!c.Awoken)
        {
            c.Awoken = true;
            _live.Add(c);
            c.Awake();
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (c.Enabled && !c.IsActiveAndEnabledFlag)
        {
            c.IsActiveAndEnabledFlag = true;
            if (!c.Started)
            {
                _startQueue.Add(c);
            }

            c.OnEnable();
        }
    }

    public void Deactivate(Component c)
    {
        if (c.IsActiveAndEnabledFlag)
        {
            c.IsActiveAndEnabledFlag = false;
            c.OnDisable();
        }

        if (!c.GameObject.ActiveInHierarchy)
        {
            routines.StopAll(c);
        }
    }

    /// <summary>The first active object with this name, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && o.Name == name && o.ActiveInHierarchy)
            {
                return o;
            }
        }

        return null;
    }

    public T? FindObjectOfType<T>()
        where T : class
    {
        foreach (var c in _live)
        {
            if (c is T t && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                return t;
            }
        }

        return null;
    }

    public void FindObjectsOfType<T>(List<T> into)
        where T : class
    {
        foreach (var c in _live)
        {
            if (c is T t && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
            {
                into.Add(t);
            }
        }
    }

    public void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }

        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed || _componentDestroyQueue.Contains(component))
        {
            return;
        }

        _componentDestroyQueue.Add(component);
    }

    /// <summary>Runs one hook of every live, active and enabled component that has it, in creation order; a failure is logged and the pass goes on.</summary>
    public void ForEachLive(ComponentHooks hook, Action<Component> call)
    {
        var count = _live.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _live[i];
            if ((c.Hooks & hook) != 0 && c.IsActiveAndEnabledFlag && !c.IsDestroyed)
            {
                try
                {
                    call(c);
                }
                catch (Exception e)
                {
                    log.Error($"{hook} of {c} failed: {e}");
                }
            }
        }
    }

    public void RunStarts()
    {
        // Start may enable further components; they start in this same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabledFlag)
            {
                continue;
            }

            c.Started = true;
            try
            {
                c.Start();
            }
            catch (Exception e)
            {
                log.Error($"Start of {c} failed: {e}");
            }
        }

        _startQueue.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    /// <summary>Destroys what was asked for during the frame.</summary>
    public void FlushDestroyed()
    {
        if (_componentDestroyQueue.Count > 0)
        {
            var components = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in components)
            {
                if (!c.IsDestroyed)
                {
                    DestroyComponentNow(c);
                    c.GameObject.RemoveComponent(c);
                    _live.Remove(c);
                }
            }
        }

        // Destroy hooks may destroy more objects; keep going until the queue stays empty.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch)
            {
                DestroyNow(o);
            }
        }
    }

    /// <summary>Destroys every root object (and so everything under it) at once, those that survive scene loads too unless <paramref name="keepSurvivors"/>.</summary>
    public void DestroyRoots(bool keepSurvivors)
    {
        foreach (var o in _objects.ToArray())
        {
            if (o.Transform.Parent is null && !(keepSurvivors && o.SurvivesSceneLoad) && !o.IsDestroyed)
            {
                DestroyNow(o);
            }
        }
    }

    private void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        for (var i = obj.Transform.ChildCount - 1; i >= 0; i--)
        {
            DestroyNow(obj.Transform.GetChild(i).GameObject);
        }

        foreach (var c in obj.Components)
        {
            DestroyComponentNow(c);
        }

        obj.IsDestroyed = true;
        obj.Transform.Parent?.DetachChildForDestroy(obj.Transform);
        _objects.Remove(obj);
        _live.RemoveAll(c => c.GameObject == obj);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsActiveAndEnabledFlag)
        {
            c.IsActiveAndEnabledFlag = false;
            SafeCall(c, static x => x.OnDisable());
        }

        routines.StopAll(c);
        timedCalls.Cancel(c, null);
        if (c.Awoken)
        {
            SafeCall(c, static x => x.OnDestroy());
        }

        c.IsDestroyed = true;
    }

    private void SafeCall(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            log.Error($"{c} failed while being destroyed: {e}");
        }
    }
}
