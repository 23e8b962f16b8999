using System.Numerics;

namespace FlipBeat.Engine;

/// <summary>
/// Game logic attached to a scene object. The engine calls the handlers; sequences started here
/// belong to this behaviour and end when its object is destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    [NotCopied]
    internal bool _awoken;
    [NotCopied]
    internal bool _started;
    [NotCopied]
    internal int _order;
    [NotCopied]
    internal bool _destroyHandled;
    [NotCopied]
    internal bool _onlyDraws;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            var wasLive = IsLive;
            _enabled = value;
            if (wasLive && !value)
            {
                OnDisable();
            }
            if (value)
            {
                _owner?.World.StartsMayBeDue();
            }
        }
    }

    internal override void Reused()
    {
        _awoken = false;
        _started = false;
        _destroyHandled = false;
    }

    /// <summary>Awoken, enabled and on an object that is active in the hierarchy.</summary>
    public bool IsLive => _enabled && _awoken && _ownerLive;

    protected GameTime Time => World.Time;

    protected InputState Input => World.Input;

    protected Services Services => World.Services;

    /// <summary>
    /// True for a behaviour whose frame handler only changes how things look (colours, sprites, decor): a world
    /// that nobody sees skips it. Its other handlers and sequences run as ever.
    /// </summary>
    protected internal virtual bool OnlyDraws => false;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnContact(Contact contact)
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>The object is being removed (or the world disposed); a class-wide reference to this clears itself here.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Runs the sequence to its first wait at once; it then resumes once per frame as its waits allow.</summary>
    public SequenceHandle StartSequence(IEnumerator<Wait> routine) => World.Sequences.Start(this, routine);

    public GameObject Instantiate(GameObject template, Vector3 position, float rotation) =>
        World.Instantiate(template, position, rotation);

    public GameObject Instantiate(GameObject template, Transform parent) => World.Instantiate(template, parent);

    public void Destroy(GameObject? target, float delay = 0f) => World.Destroy(target, delay);
}
