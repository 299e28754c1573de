using System.Collections;
using MarbleTubes.Engine.Animation;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Time;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Looks;

namespace MarbleTubes.Game.Screens.Panels;

/// <summary>
/// The base of every panel: shown by switching its object on and, when it has an animation
/// controller, playing "Show"; hidden by playing "Hide" and switching the object off. The state goes
/// ShowAnimation → Show → HideAnimation → Hide; only the steps that change the object's active flag
/// raise <see cref="ShowStateChanged"/>. Dependent objects follow the panel's active flag. Each kind
/// of panel states the input layer it makes (<see cref="Layer"/>): abstract, so none can be written
/// without saying whether it shuts the board and the menu off while it is up.
/// </summary>
public abstract class ShowHidable : Component
{
    private const float SettledTime = 0.99f;

    public static readonly int SHOW_HASH = AnimationController.StringToHash("Show");
    public static readonly int HIDE_HASH = AnimationController.StringToHash("Hide");

    /// <summary>The fade a panel shows and hides with, where it has one, while motion is reduced.</summary>
    public static readonly int SHOW_FADE_HASH = AnimationController.StringToHash("ShowFade");
    public static readonly int HIDE_FADE_HASH = AnimationController.StringToHash("HideFade");

    /// <summary>Set in the scene; without it (or without the state asked for) every show and hide is immediate.</summary>
    public AnimationController? anim;

    /// <summary>Set in the scene; switched on and off together with the panel.</summary>
    public List<GameObject> dependObjects = [];

    /// <summary>Set in the scene when the panel is reported under another name than its object's.</summary>
    public string? panelName;

    private ShowState _currentShowState = ShowState.Hide;

    // Two waits, reused: a show or hide allocates nothing once both exist. Two because a completion
    // callback may start the opposite animation while its own wait is still inside its step.
    private SettleWait? _waitA;
    private SettleWait? _waitB;
    private RoutineHandle _settling;

    public event EventHandler<bool>? ShowStateChanged;

    /// <summary>The panel's own active flag. Only the state logic sets it; an unchanged value raises nothing.</summary>
    public bool Showing
    {
        get => GameObject.ActiveSelf;
        private set
        {
            if (value == GameObject.ActiveSelf)
            {
                return;
            }

            GameObject.SetActive(value);
            ShowStateChanged?.Invoke(this, value);
        }
    }

    /// <summary>The name tools report the panel by: stable across builds, whatever its object is called.</summary>
    public string PanelName => panelName ?? GameObject.Name;

    /// <summary>The layer the panel makes while its object is active and not on its way out; <see cref="InputLayer.Screen"/> for one that lies in its screen.</summary>
    public abstract InputLayer Layer { get; }

    /// <summary>The frame the panel last began to show in: of two panels up, the later one lies on top.</summary>
    public int ShownInFrame { get; private set; } = -1;

    /// <summary>
    /// What <c>Esc</c> does while this panel is the topmost: a panel with a way back (a Back or Close
    /// button) takes it and says so; one that asks a question leaves it to its buttons.
    /// </summary>
    public virtual bool GoBack() => false;

    /// <summary>
    /// Setting it switches the object on for the two shown states and off for Hide; HideAnimation
    /// leaves the flag alone. The new state is stored last, after the event.
    /// </summary>
    public ShowState CurrentShowState
    {
        get => _currentShowState;
        protected set
        {
            var shown = value is ShowState.ShowAnimation or ShowState.Show;

            // A show wait cut short by someone else switching the panel off leaves the state at
            // ShowAnimation with the object off; the next Show must still switch it on, so an equal
            // state only counts as "nothing to do" while the active flag agrees with it.
            var flagAgrees = value == ShowState.HideAnimation || shown == GameObject.ActiveSelf;
            if (value == _currentShowState && flagAgrees)
            {
                return;
            }

            if (shown && !GameObject.ActiveSelf)
            {
                Showing = true;
            }
            else if (value == ShowState.Hide && GameObject.ActiveSelf)
            {
                Showing = false;
            }

            _currentShowState = value;
        }
    }

    /// <summary>
    /// The panels of <paramref name="engine"/>, shown or hidden, in creation order, for tools that
    /// report what is on screen. Built on each call.
    /// </summary>
    public static IReadOnlyList<ShowHidable> Panels(GameEngine engine)
    {
        var panels = new List<ShowHidable>();
        foreach (var obj in engine.Objects)
        {
            if (obj.IsDestroyed || obj.IsDestroyPending)
            {
                continue;
            }

            foreach (var c in obj.Components)
            {
                if (c is ShowHidable p)
                {
                    panels.Add(p);
                }
            }
        }

        return panels;
    }

    /// <summary>Makes the panel visible; <paramref name="completed"/> runs once it has settled in Show.</summary>
    /// <exception cref="InvalidOperationException">The panel's object is already active.</exception>
    public virtual void Show(bool animate, Action? completed)
    {
        if (GameObject.ActiveSelf)
        {
            throw new InvalidOperationException();
        }

        CurrentShowState = ShowState.ShowAnimation;
        ShownInFrame = Engine.Time.FrameCount;
        var show = Motion.Reduced && CanAnimate(SHOW_FADE_HASH) ? SHOW_FADE_HASH : SHOW_HASH;
        if (animate && CanAnimate(show))
        {
            anim!.Play(show);
            WaitToSettle(show, completed);
            return;
        }

        ShowSettled(completed);
    }

    protected virtual void OnShowCompleted()
    {
    }

    protected override void OnEnable()
    {
        foreach (var o in dependObjects)
        {
            if (o is { IsDestroyed: false })
            {
                o.SetActive(true);
            }
        }
    }

    protected override void OnDisable()
    {
        foreach (var o in dependObjects)
        {
            if (o is { IsDestroyed: false })
            {
                o.SetActive(false);
            }
        }
    }

    /// <summary>Makes the panel invisible; <paramref name="completed"/> runs once it is hidden.</summary>
    /// <exception cref="InvalidOperationException">The panel's object is already inactive.</exception>
    public virtual void Hide(bool animate, Action? completed)
    {
        if (!GameObject.ActiveSelf)
        {
            throw new InvalidOperationException();
        }

        CurrentShowState = ShowState.HideAnimation;
        var hide = Motion.Reduced && CanAnimate(HIDE_FADE_HASH) ? HIDE_FADE_HASH : HIDE_HASH;
        if (animate && CanAnimate(hide))
        {
            anim!.Play(hide);
            WaitToSettle(hide, completed);
            return;
        }

        HideSettled(completed);
    }

    protected virtual void OnHideCompleted()
    {
    }

    /// <summary>Hides with animation; for controls of a panel.</summary>
    public void Exit() => Hide(true, null);

    // A wait can only end if the controller advances and the wait's routine runs, which needs both
    // objects live in the scene and the state to exist; otherwise the panel would hang half-way.
    private bool CanAnimate(int stateHash) =>
        anim is { Enabled: true } a && !a.GameObject.IsDestroyed && a.GameObject.ActiveInHierarchy && GameObject.ActiveInHierarchy && a.HasState(stateHash);

    private bool Settled(int stateHash)
    {
        var info = anim!.GetCurrentStateInfo(0);
        return info.ShortNameHash == stateHash && info.NormalizedTime >= SettledTime;
    }

    /// <summary>
    /// Waits for the animation just played to settle, then finishes the show or hide. A wait still
    /// pending from the other direction is dropped: its state can no longer settle.
    /// </summary>
    private void WaitToSettle(int stateHash, Action? completed)
    {
        StopRoutine(_settling);
        var wait = _waitA is { Stepping: false } ? _waitA
            : _waitB is { Stepping: false } ? _waitB
            : _waitA is null ? _waitA = new SettleWait(this)
            : _waitB ??= new SettleWait(this);
        wait.Restart(stateHash, completed);
        _settling = StartRoutine(wait);
    }

    private void ShowSettled(Action? completed)
    {
        CurrentShowState = ShowState.Show;
        OnShowCompleted();
        completed?.Invoke();
    }

    private void HideSettled(Action? completed)
    {
        CurrentShowState = ShowState.Hide;
        OnHideCompleted();
        completed?.Invoke();
    }

    /// <summary>Steps until the panel's animation has settled in one state, then finishes the show or hide.</summary>
    private sealed class SettleWait(ShowHidable panel) : IEnumerator
    {
        private int _stateHash;
        private Action? _completed;

        /// <summary>Inside its step: the completion it runs may start another wait, which must take the other one.</summary>
        public bool Stepping { get; private set; }

        public object? Current => null;

        public void Restart(int stateHash, Action? completed)
        {
            _stateHash = stateHash;
            _completed = completed;
        }

        public bool MoveNext()
        {
            if (!panel.Settled(_stateHash))
            {
                return true;
            }

            var completed = _completed;
            _completed = null;
            Stepping = true;
            try
            {
                if (_stateHash == SHOW_HASH || _stateHash == SHOW_FADE_HASH)
                {
                    panel.ShowSettled(completed);
                }
                else
                {
                    panel.HideSettled(completed);
                }
            }
            finally
            {
                Stepping = false;
            }

            return false;
        }

        public void Reset() => _completed = null;
    }
}
