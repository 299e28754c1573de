using System.Collections;
using System.Diagnostics.CodeAnalysis;
using MarbleTubes.Engine.Input;
using MarbleTubes.Engine.Time;
namespace MarbleTubes.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle, in the order the engine calls it:
/// <list type="number">
/// <item><see cref="Awake"/> — once, when the component is added to an active object, or when its object
///   first becomes active. Inside a template copy or a scene build it runs after the whole copy is
///   assembled, so the builder's field values are already set.</item>
/// <item><see cref="OnEnable"/> — right after Awake, and whenever the object becomes active again or the
///   component is re-enabled.</item>
/// <item><see cref="Start"/> — once, at the beginning of the first frame in which the component is enabled.</item>
/// <item><see cref="FixedUpdate"/>, <see cref="Update"/>, <see cref="LateUpdate"/> — every frame while enabled.</item>
/// <item><see cref="OnDisable"/> — when the object goes inactive, the component is disabled, or it is destroyed.</item>
/// <item><see cref="OnDestroy"/> — at the end of the frame in which destruction was asked for.</item>
/// </list>
/// Routines run by a component stop when its object is deactivated or destroyed.
/// </summary>
// Every component type keeps its methods in trimmed and native builds: the engine finds the hooks a
// type overrides, and the methods timed calls name, by reflection on the component's own type.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached");
    public Transform Transform => GameObject.Transform;
    public GameEngine Engine => GameObject.Engine;
    public string Name => GameObject.Name;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool IsActiveAndEnabledFlag { get; set; }
    internal bool IsDestroyed { get; set; }

    /// <summary>Which of the optional hooks this type overrides; the engine skips the rest.</summary>
    internal ComponentHooks Hooks { get; private set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (value == _enabled)
            {
                return;
            }

            _enabled = value;
            if (_gameObject is { ActiveInHierarchy: true })
            {
                if (value)
                {
                    Engine.ActivateComponent(this);
                }
                else
                {
                    Engine.DeactivateComponent(this);
                }
            }
        }
    }

    public bool IsActiveAndEnabled => IsActiveAndEnabledFlag;

    /// <summary>Clock, input and services of the engine running this component.</summary>
    public Clock Time => Engine.Time;
    public InputState Input => Engine.Input;

    internal void Attach(GameObject owner)
    {
        if (_gameObject is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{_gameObject.Name}'");
        }

        _gameObject = owner;
        Hooks = ComponentHookScanner.Of(GetType());
    }

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>The window gained (true) or lost (false) focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>The app is about to end.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Starts a routine on this component; its first step runs before this call returns.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => Engine.Routines.Stop(handle);

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after
    /// <paramref name="delay"/> seconds of scaled time; each call schedules one more call.</summary>
    public void Invoke(string methodName, float delay) => Engine.TimedCalls.Schedule(this, methodName, delay);

    public void CancelInvoke(string methodName) => Engine.TimedCalls.Cancel(this, methodName);

    public void CancelInvoke() => Engine.TimedCalls.Cancel(this, null);

    public bool IsInvoking(string methodName) => Engine.TimedCalls.IsScheduled(this, methodName);

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on {_gameObject?.Name}";
}
