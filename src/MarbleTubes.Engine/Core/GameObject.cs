namespace MarbleTubes.Engine.Core;

/// <summary>
/// A scene object: a name, a placement, an active flag and the components that give it behaviour.
/// Objects belong to the engine that made them and to the scene that was loading at the time.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    public GameObject(GameEngine engine, string name, Transform? parent = null)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        Engine.Register(this);
        if (parent is not null)
        {
            Transform.SetParent(parent);
        }
    }

    public GameEngine Engine { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Creation order across the engine; the stable order of every pass.</summary>
    public long Serial { get; internal set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeSelf && (Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchy);
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while a destruction asked for this frame waits for the frame's end.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Kept when another scene loads (set through <see cref="GameEngine.DontDestroyOnLoad"/>).</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    public void SetActive(bool value)
    {
        if (value == _activeSelf)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyChanged(wasActive);
    }

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component)
        where T : Component
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' is destroyed");
        }

        component.Attach(this);
        _components.Add(component);
        Engine.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        foreach (var child in Transform.ChildList)
        {
            if (child.GameObject.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T t)
            {
                into.Add(t);
            }
        }

        foreach (var child in Transform.ChildList)
        {
            child.GameObject.GetComponentsInChildren(into, includeInactive);
        }
    }

    /// <summary>Runs activation hooks on every object whose effective active state changed.</summary>
    internal void OnHierarchyChanged(bool wasActive)
    {
        var isActive = ActiveInHierarchy;
        if (wasActive == isActive)
        {
            return;
        }

        PropagateActive(isActive);
    }

    private void PropagateActive(bool nowActive)
    {
        foreach (var c in _components)
        {
            if (nowActive)
            {
                Engine.ActivateComponent(c);
            }
            else
            {
                Engine.DeactivateComponent(c);
            }
        }

        foreach (var child in Transform.ChildList)
        {
            if (child.GameObject._activeSelf)
            {
                child.GameObject.PropagateActive(nowActive);
            }
        }
    }

    public override string ToString() => Name;
}
