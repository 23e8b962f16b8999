using System.Numerics;

namespace FlipBeat.Engine;

/// <summary>Lays out the canvases each frame and turns the pointer into clicks, focus, typing and scrolling.</summary>
public sealed class UISystem
{
    private const float DragThreshold = 12f;

    private readonly World _world;
    private readonly List<Canvas> _canvases = new(4);
    private readonly List<UIRect> _drawList = new(256);
    private Component? _pressed;
    private ScrollView? _dragging;
    private Vector2 _pressPoint;
    private float _pressOffset;
    private InputField? _focused;
    private readonly FocusNavigator _navigator;
    private bool _layoutStale;

    internal UISystem(World world)
    {
        _world = world;
        _navigator = new FocusNavigator(this, _drawList);
    }

    /// <summary>The control the keyboard's focus is on, while it is shown (once a key moved it, until the mouse moves).</summary>
    public Selectable? FocusedControl => _navigator.Focused;

    /// <summary>
    /// While this component is alive and active, the focus takes no keys: a behaviour waiting for a key to bind
    /// gets every one.
    /// </summary>
    public Component? KeysCapturedBy { get; set; }

    /// <summary>
    /// While this object is active, Space is the game's and not the focus's: it neither shows, moves nor presses
    /// it (a page over the run, where Space is the tap key). Enter still presses the focused control.
    /// </summary>
    public GameObject? SpaceKeptBy { get; set; }

    /// <summary>Puts the keyboard's focus on a control and shows it.</summary>
    public void FocusControl(Selectable control)
    {
        EnsureLaidOut();
        _navigator.Focus(control);
    }

    /// <summary>
    /// Puts the keyboard's focus on a control from the next frame's keys on, without showing it (a shown focus
    /// moves there): the first key then shows it on that control, not on the first of the screen. The control
    /// may be one shown this frame.
    /// </summary>
    public void PlaceFocus(Selectable control) => _navigator.Place(control);

    /// <summary>Whether the keyboard could reach the control now: active, interactable and not covered.</summary>
    public bool CanFocus(Selectable control)
    {
        EnsureLaidOut();
        return _navigator.Reachable(control);
    }

    /// <summary>Every active rectangle of every canvas, in drawing order (back to front).</summary>
    public IReadOnlyList<UIRect> DrawList
    {
        get
        {
            EnsureLaidOut();
            return _drawList;
        }
    }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    public InputField? Focused => _focused is { IsDestroyed: false, Focused: true } f ? f : null;

    internal void Add(Canvas c)
    {
        var at = _canvases.Count;
        while (at > 0 && _canvases[at - 1].SortingOrder > c.SortingOrder)
        {
            at--;
        }
        _canvases.Insert(at, c);
    }

    internal void SetFocus(InputField field)
    {
        if (_focused is not null && _focused != field)
        {
            _focused.Blur();
        }
        _focused = field;
    }

    // A scene starts with the focus hidden, whatever came before, so a replay of a level, which starts with its
    // scene, meets the keys as the run did.
    internal void SceneOpening() => _navigator.Reset();

    internal void BlurText(InputField field)
    {
        field.Blur();
        if (_focused == field)
        {
            _focused = null;
        }
    }

    internal void RemoveDestroyed()
    {
        _canvases.RemoveAll(static c => c.IsDestroyed);
        if (_pressed is { IsDestroyed: true })
        {
            _pressed = null;
        }
        if (_dragging is { IsDestroyed: true })
        {
            _dragging = null;
        }
    }

    /// <summary>The topmost control under a point, as the pointer would find it.</summary>
    public Component? HitTest(Vector2 point)
    {
        EnsureLaidOut();
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var rect = _drawList[i];
            if (rect.IsDestroyed || !rect.GameObject.ActiveInHierarchy || !rect.Contains(point))
            {
                continue;
            }
            var hit = Target(rect.GameObject);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    internal static Component? Target(GameObject o)
    {
        foreach (var c in o._components)
        {
            switch (c)
            {
                case Button b:
                    return b;
                case Toggle t:
                    return t;
                case InputField f:
                    return f;
                case Image { BlocksPointer: true } img:
                    return img;
                case ScrollView s:
                    return s;
            }
        }
        return null;
    }

    internal void HandleInput(InputState input)
    {
        // Keys the focus acts on are taken out of the frame's input before any behaviour reads it.
        if (KeysCapturedBy is not { IsDestroyed: false } owner || !owner.GameObject.ActiveInHierarchy)
        {
            var space = SpaceKeptBy is { IsDestroyed: false, ActiveInHierarchy: true } && input._snapshot.IsKeyDown(Key.Space);
            if (space)
            {
                input._snapshot.KeysDown &= ~InputState.Bit(Key.Space);
            }
            _navigator.Handle(ref input._snapshot);
            if (space)
            {
                input._snapshot.SetKeyDown(Key.Space);
            }
        }
        var snap = input._snapshot;
        var point = snap.PointerPosition;
        if (!_world.Drawing.Undrawn)
        {
            // Hovering only changes how a control looks.
            UpdateHover(point);
        }
        if (snap.Scroll != 0f && FindScrollView(point) is { } wheel)
        {
            wheel.ScrollBy(-snap.Scroll * wheel.WheelStep);
        }
        if (!snap.PointerFromKeyboard)
        {
            if (snap.PointerPressed)
            {
                Press(point);
            }
            else if (snap.PointerHeld && _pressed is not null)
            {
                Drag(point);
            }
            if (snap.PointerReleased)
            {
                Release(point);
            }
        }
        Type(input);
    }

    private void UpdateHover(Vector2 point)
    {
        var hit = HitTest(point);
        for (var i = 0; i < _drawList.Count; i++)
        {
            var o = _drawList[i].GameObject;
            foreach (var c in o._components)
            {
                if (c is Button b)
                {
                    b.Hovered = b == hit;
                    b.Pressed = b.Hovered && _pressed == b;
                }
                else if (c is Toggle t)
                {
                    t.Hovered = t == hit;
                }
            }
        }
    }

    private void Press(Vector2 point)
    {
        _pressed = HitTest(point);
        _navigator.Pressed(_pressed);
        _pressPoint = point;
        _dragging = null;
        if (_pressed is InputField field)
        {
            field.Focus();
        }
        else if (_focused is not null)
        {
            _focused.Blur();
            _focused = null;
        }
        var scroll = FindScrollView(point);
        _pressOffset = scroll?.Offset ?? 0f;
    }

    private void Drag(Vector2 point)
    {
        EnsureLaidOut();
        if (_dragging is null && MathF.Abs(point.Y - _pressPoint.Y) > DragThreshold)
        {
            _dragging = FindScrollView(_pressPoint);
            if (_dragging is not null)
            {
                _pressOffset = _dragging.Offset;
            }
        }
        if (_dragging is not null)
        {
            _dragging.Offset = Maths.Clamp(_pressOffset + (_pressPoint.Y - point.Y), 0f, _dragging.MaxOffset);
        }
    }

    private void Release(Vector2 point)
    {
        var pressed = _pressed;
        var dragged = _dragging is not null;
        _pressed = null;
        _dragging = null;
        if (pressed is null || dragged || pressed.IsDestroyed || HitTest(point) != pressed)
        {
            return;
        }
        switch (pressed)
        {
            case Button b:
                b.Click();
                break;
            case Toggle t:
                t.Click();
                break;
        }
    }

    private void Type(InputState input)
    {
        var field = Focused;
        if (field is null || !field.GameObject.ActiveInHierarchy)
        {
            return;
        }
        var typed = input._snapshot.TypedText;
        if (!string.IsNullOrEmpty(typed))
        {
            field.Type(typed);
        }
        for (var k = Key.Enter; k < Key.Count; k++)
        {
            if (input.KeyDown(k))
            {
                field.Key(k);
            }
        }
    }

    private ScrollView? FindScrollView(Vector2 point)
    {
        EnsureLaidOut();
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var rect = _drawList[i];
            if (!rect.GameObject.ActiveInHierarchy || !rect.Contains(point))
            {
                continue;
            }
            for (var t = rect.Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<ScrollView>() is { } s)
                {
                    return s;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Works out every rectangle and the drawing order, at the frame's end. Where nothing is drawn it waits until
    /// the pointer, the keys or a caller need it: nothing between the frames changes what it works out.
    /// </summary>
    internal void Layout()
    {
        if (_world.Drawing.Undrawn)
        {
            _layoutStale = true;
            return;
        }
        LayOut();
    }

    internal void EnsureLaidOut()
    {
        if (_layoutStale)
        {
            LayOut();
        }
    }

    private void LayOut()
    {
        _layoutStale = false;
        UILayout.Build(_canvases, _drawList);
    }
}
