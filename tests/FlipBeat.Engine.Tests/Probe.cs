
/*
 * Records what the engine calls, and in what order, for tests to compare with the order they
 * expect. Each entry is the label, a dot and the event, so an empty label gives ".update", and
 * probes given the same list can be told apart by label.
 */
namespace FlipBeat.Engine.Tests;

/// <summary>A behaviour that writes every handler call into a shared journal.</summary>
public sealed class Probe : Behaviour
{
    public List<string> journal = new();
    public string label = "";
    public List<Contact> contacts = new();
    public bool reEnable;

    private void Note(string what) => journal.Add(label + "." + what);

    protected override void Awake() => Note("awake");

    protected override void Start() => Note("start");

    protected override void Update() => Note("update");

    protected override void FixedUpdate() => Note("fixed");

    protected override void OnContact(Contact contact)
    {
        contacts.Add(contact);
        Note("contact:" + contact.Name);
    }

    protected override void OnDisable()
    {
        Note("disable");
        // Switches itself on again from inside its own disable handler, for tests of that
        // re-entry.
        if (reEnable)
        {
            Enabled = true;
        }
    }

    protected override void OnApplicationQuit() => Note("quit");

    /// <summary>
    /// Frames("a", 2) writes a0 and a1 a frame apart and aend a frame later; a count of 0 writes
    /// only the end.
    /// </summary>
    public IEnumerator<Wait> Frames(string name, int count)
    {
        for (var i = 0; i < count; i++)
        {
            Note(name + i);
            yield return Wait.NextFrame;
        }
        Note(name + "end");
    }

    public IEnumerator<Wait> Seconds(string name, float seconds)
    {
        Note(name + "begin");
        yield return Wait.For(seconds);
        Note(name + "end");
    }
}
