using System.Collections;
using Ironshift.Platform.Physics;

namespace Ironshift.Platform.Core;

/// <summary>
/// The base of every behaviour. Override only what the behaviour needs; the engine calls each method
/// on the game thread in the frame order documented on <see cref="Engine.Step"/>.
/// </summary>
/// <remarks>
/// Fields hold editor values that the scene builder sets before the component wakes; runtime state
/// belongs in <see cref="Awake"/> or <see cref="Start"/>.
/// </remarks>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledCalled;
    internal ComponentHooks Hooks;
    internal int RunOrder;
    internal long QueueSeq;

    // Set while a pooled copy waits to be woken again; set while the frame loop's lists hold the component.
    internal bool Reviving;
    internal bool InLists;

    // Removed during a life of a pooled copy: it reads as removed but stays on its object, to come back with the copy.
    internal bool PutAway;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform transform => gameObject.Transform;
    public string name => gameObject.Name;
    public string tag => gameObject.Tag;

    /// <summary>False once the component or its object has been removed.</summary>
    public bool IsAlive
    {
        get => _isAlive;
        internal set => SetNoted(ref _isAlive, value);
    }

    private bool _isAlive = true;

    /// <summary>A disabled component gets no per-frame, fixed-step or after-frame calls.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            _gameObject?.NoteDrawChange();
            if (_gameObject is not null && IsAlive)
            {
                Engine.OnComponentEnabledChanged(this);
            }
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && IsAlive && gameObject.ActiveInHierarchy;

    public Engine Engine => gameObject.Scene.Engine;
    public Time Time => Engine.Time;
    public Log Log => Engine.Log;
    public GameRandom Random => Engine.Random;

    /// <summary>For the pool: puts the enabled flag back as built, without OnEnable or OnDisable.</summary>
    internal void RestoreEnabled(bool value) => SetNoted(ref _enabled, value);

    private void SetNoted(ref bool flag, bool value)
    {
        if (flag != value)
        {
            flag = value;
            _gameObject?.NoteDrawChange();
        }
    }

    /// <summary>For drawn components: what decides how the object is drawn changed (see <see cref="IDrawWatcher"/>).</summary>
    internal void NoteDrawChange() => _gameObject?.NoteDrawChange();

    internal void Bind(GameObject owner)
    {
        _gameObject = owner;
        Hooks = ComponentHooksExtensions.For(GetType());
    }

    // Lifecycle, in the order the engine calls them.

    /// <summary>Once, when the object is first active after it was made (after a whole scene or template is built).</summary>
    protected virtual void Awake() { }

    /// <summary>Each time the component becomes enabled and active.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Once, at the beginning of the first frame in which the component is enabled and active, before its first update.</summary>
    protected virtual void Start() { }

    /// <summary>Every frame.</summary>
    protected virtual void Update() { }

    /// <summary>Every fixed step, just before the physics step.</summary>
    protected virtual void FixedUpdate() { }

    /// <summary>Every frame after the updates, delayed calls and sequences.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>Each time the component stops being enabled and active.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Once, when the component or its object is removed, or its scene unloads.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>
    /// When a copy of a reusable template (<see cref="Template.Reusable"/>) is handed out again, after it has been
    /// placed and before its <see cref="OnEnable"/>; <see cref="Awake"/> does not run a second time, OnEnable and
    /// <see cref="Start"/> do. Put back here the per-life state that a fresh copy gets from its field initialisers or
    /// its Awake, so the copy behaves as a new one. Must not remove, add or re-parent objects or components.
    /// </summary>
    protected virtual void OnReuse() { }

    // Physics and animation events, delivered to every component of the receiving object.

    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }

    /// <summary>A particle of <paramref name="other"/>'s effect struck this object's collider.</summary>
    protected virtual void OnParticleCollision(GameObject other) { }

    /// <summary>After the animation system moved the object's root; a component may apply the motion itself.</summary>
    protected virtual void OnAnimatorMove() { }

    // The engine calls the lifecycle through these, so game code overrides plain protected methods.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnReuse() => OnReuse();

    /// <summary>Delivers a contact begin to this component (physics calls this).</summary>
    internal void CallCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void CallCollisionExit(Collision collision) => OnCollisionExit(collision);
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallParticleCollision(GameObject other) => OnParticleCollision(other);
    internal void CallAnimatorMove() => OnAnimatorMove();

    /// <summary>
    /// For engine layers: the component's object survived a scene load and now belongs to the new scene, whose
    /// systems are ready. Called after the new scene woke, before <see cref="Engine.SceneLoaded"/>. A layer component
    /// re-registers here with the new scene's system (the old scene's systems have been unloaded).
    /// </summary>
    internal virtual void OnMovedToScene(Scene previous) { }

    /// <summary>
    /// For engine layers: the component's scene has just been built and will wake in a later frame. A layer may make
    /// ready here what waking would otherwise make in the frame the scene takes over (the physics shapes); nothing may
    /// change the component's behaviour or touch the running scene.
    /// </summary>
    internal virtual void PrepareToWake() { }

    /// <summary>
    /// For engine layers: the component is part of a copy waiting in its scene's pool as the level is set up (see
    /// <see cref="Engine.PrepareForPlay"/>). A layer may make ready here what the copy's first wake in the fight would
    /// make (a simulation body); nothing may change what the component does.
    /// </summary>
    internal virtual void PrepareWhileKept() { }

    /// <summary>
    /// Called while the level is built, for the parts it keeps switched off too, ahead of their first wake: a component
    /// may make ready here (room in its lists, names it will show) what its first wake or first use in the fight would
    /// otherwise make. Nothing here may change what it does. It can run more than once, and after the component woke.
    /// </summary>
    protected virtual void OnPrepareForPlay() { }

    internal void CallPrepareToWake()
    {
        PrepareToWake();
        try
        {
            OnPrepareForPlay();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A fault here only loses the head start: the component wakes and plays as it would have.
            Engine.Log.Error($"'{gameObject.Name}' {GetType().Name}.OnPrepareForPlay failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    // Delayed calls by name.

    /// <summary>Calls this component's operation <paramref name="operation"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string operation, float delay) => Engine.Schedule(this, operation, delay, 0f);

    /// <summary>Calls <paramref name="operation"/> after <paramref name="delay"/> seconds and then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string operation, float delay, float rate)
    {
        if (!(rate > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(rate), rate, $"{GetType().Name}.{operation} needs a repeat rate above 0");
        }
        Engine.Schedule(this, operation, delay, rate);
    }

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => Engine.CancelCalls(this, null);

    /// <summary>Cancels the pending delayed calls of <paramref name="operation"/>.</summary>
    public void CancelInvoke(string operation) => Engine.CancelCalls(this, operation);

    public bool IsInvoking(string operation) => Engine.HasPendingCall(this, operation);

    public bool IsInvoking() => Engine.HasPendingCall(this, null);

    /// <summary>Calls a public or private operation of this component by name, with an optional argument.
    /// An unknown name writes a log line and does nothing else.</summary>
    public void SendCall(string operation, object? argument = null) => Operations.Call(this, operation, argument);

    // Sequences.

    /// <summary>Starts a sequence: runs it up to its first wait now, then resumes it as its waits end.</summary>
    public SequenceHandle StartCoroutine(IEnumerator routine) => Engine.StartSequence(this, routine);

    public void StopCoroutine(SequenceHandle sequence) => sequence.Stop();

    /// <summary>Stops every sequence this component started.</summary>
    public void StopAllCoroutines() => Engine.StopSequences(this);

    // Scene helpers.

    public GameObject Instantiate(Template template) => Engine.Instantiate(template, null);
    public GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Engine.Instantiate(template, position, rotation, parent);

    public void Destroy(GameObject target, float delay = 0f) => Engine.Destroy(target, delay);
    public void Destroy(Component target) => Engine.Destroy(target);

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Engine.FindObjectOfType<T>(includeInactive);
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Engine.FindObjectsOfType<T>(includeInactive);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Fills <paramref name="into"/> (cleared first) with the components of the kind on this object and below.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren(into, includeInactive);

    public bool CompareTag(string value) => gameObject.CompareTag(value);

    public override string ToString() => _gameObject is null ? GetType().Name : $"{_gameObject.Name}.{GetType().Name}";
}
