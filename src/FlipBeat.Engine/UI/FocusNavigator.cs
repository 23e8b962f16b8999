using System.Numerics;

namespace FlipBeat.Engine;

/// <summary>
/// The keyboard's and a pad's focus: the controls a pointer could reach now, Tab and the arrows to move between
/// them in reading and spatial order, Enter, Space or the pad's confirm to press, Escape or the pad's back to click
/// the topmost cancel button. The focus shows once such a key is pressed and hides when the mouse moves or clicks.
/// </summary>
internal sealed class FocusNavigator
{
    private const int HistorySize = 8;
    private const float MouseSlack = 2f;

    private static readonly Comparison<Selectable> s_readingOrder = FocusLayout.ReadingOrder;

    private readonly UISystem _ui;
    private readonly List<UIRect> _drawList;
    private readonly List<Selectable> _reachable = new(64);
    private readonly Selectable?[] _history = new Selectable?[HistorySize];
    private Selectable? _current;
    private Selectable? _placed;
    private bool _shown;
    private bool _mouseKnown;
    private Vector2 _mouse;

    public FocusNavigator(UISystem ui, List<UIRect> drawList)
    {
        _ui = ui;
        _drawList = drawList;
    }

    public Selectable? Focused => _shown && _current is { IsDestroyed: false } c ? c : null;

    public void Reset()
    {
        _shown = false;
        _current = null;
        _placed = null;
        _mouseKnown = false;
        Array.Clear(_history);
    }

    /// <summary>Puts the focus on a control and shows it, as a key would.</summary>
    public void Focus(Selectable control)
    {
        _shown = true;
        MoveTo(control);
    }

    /// <summary>
    /// Where the focus goes once the control is laid out (it may have been shown this frame), shown or not as the
    /// focus is.
    /// </summary>
    public void Place(Selectable control) => _placed = control;

    /// <summary>A control the mouse pressed: the keys go on from there.</summary>
    public void Pressed(Component? control)
    {
        if (control is Selectable s && Reachable(s))
        {
            _current = s;
        }
    }

    public void Handle(ref InputSnapshot snap)
    {
        WatchMouse(snap);
        if (_current is not null || _placed is not null || _shown || AnyNavigationKey(snap) || snap.IsKeyDown(Key.Escape) || snap.IsKeyDown(Key.Back))
        {
            _ui.EnsureLaidOut();
        }
        if (_placed is not null)
        {
            if (Reachable(_placed))
            {
                _current = _placed;
            }
            _placed = null;
        }
        if (_current is not null && !Reachable(_current))
        {
            Remember(_current);
            _current = null;
        }
        var acted = Cancel(ref snap);
        if (AnyNavigationKey(snap))
        {
            if (!_shown || _current is null)
            {
                // The first key only shows where the focus is; it presses and moves nothing.
                _shown = true;
                if (_current is null && Pick() is { } first)
                {
                    MoveTo(first);
                }
            }
            else
            {
                acted |= Navigate(ref snap);
            }
        }
        else if (_shown && _current is null && Pick() is { } next)
        {
            MoveTo(next);
        }
        if (acted && snap.PointerFromKeyboard)
        {
            // The key that pressed a control is a play key too; it must not also reach the run below.
            snap.PointerPressed = false;
        }
    }

    private void WatchMouse(in InputSnapshot snap)
    {
        if (snap.PointerFromKeyboard)
        {
            return;
        }
        var moved = _mouseKnown && Vector2.Distance(snap.PointerPosition, _mouse) > MouseSlack;
        if (snap.PointerPressed || moved)
        {
            _shown = false;
        }
        _mouse = snap.PointerPosition;
        _mouseKnown = true;
    }

    private static bool AnyNavigationKey(in InputSnapshot snap) =>
        snap.IsKeyDown(Key.Tab) || snap.IsKeyDown(Key.BackTab) || snap.IsKeyDown(Key.Up) || snap.IsKeyDown(Key.Down)
        || snap.IsKeyDown(Key.Left) || snap.IsKeyDown(Key.Right) || snap.IsKeyDown(Key.Enter) || snap.IsKeyDown(Key.Space)
        || snap.IsKeyDown(Key.Accept);

    private bool Cancel(ref InputSnapshot snap)
    {
        var key = snap.IsKeyDown(Key.Escape) ? Key.Escape : snap.IsKeyDown(Key.Back) ? Key.Back : Key.None;
        if (key == Key.None)
        {
            return false;
        }
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            if (_drawList[i].GameObject.GetComponent<Button>() is { Cancel: true } b && Reachable(b))
            {
                Consume(ref snap, Key.Escape);
                Consume(ref snap, Key.Back);
                b.Click();
                return true;
            }
        }
        return false;
    }

    private bool Navigate(ref InputSnapshot snap)
    {
        var current = _current!;
        var typing = current is InputField { Focused: true };
        if (Take(ref snap, Key.Tab))
        {
            return Step(+1);
        }
        if (Take(ref snap, Key.BackTab))
        {
            return Step(-1);
        }
        if (current is Slider slider && (snap.IsKeyDown(Key.Left) || snap.IsKeyDown(Key.Right)))
        {
            slider.Nudge(snap.IsKeyDown(Key.Right) ? 1 : -1);
            Consume(ref snap, Key.Left);
            Consume(ref snap, Key.Right);
            return true;
        }
        if (current is ScrollView view && (snap.IsKeyDown(Key.Up) || snap.IsKeyDown(Key.Down)) && Scroll(view, snap.IsKeyDown(Key.Down) ? 1 : -1))
        {
            Consume(ref snap, Key.Up);
            Consume(ref snap, Key.Down);
            return true;
        }
        if (Take(ref snap, Key.Up))
        {
            return Move(new Vector2(0f, -1f));
        }
        if (Take(ref snap, Key.Down))
        {
            return Move(new Vector2(0f, 1f));
        }
        // In a text field Left and Right move the caret, Space is a letter and Enter submits.
        if (!typing && Take(ref snap, Key.Left))
        {
            return Move(new Vector2(-1f, 0f));
        }
        if (!typing && Take(ref snap, Key.Right))
        {
            return Move(new Vector2(1f, 0f));
        }
        if (Take(ref snap, Key.Accept) || !typing && (Take(ref snap, Key.Enter) | Take(ref snap, Key.Space)))
        {
            Press(current);
            return true;
        }
        return false;
    }

    private static void Press(Selectable control)
    {
        switch (control)
        {
            case Button b:
                b.Click();
                break;
            case Toggle t:
                t.Click();
                break;
            case InputField f:
                f.OnSubmit?.Invoke();
                break;
        }
    }

    private static bool Scroll(ScrollView view, int direction)
    {
        var before = view.Offset;
        view.ScrollBy(direction * view.WheelStep);
        return view.Offset != before;
    }

    private bool Step(int direction)
    {
        CollectReachable();
        if (_reachable.Count == 0)
        {
            return false;
        }
        _reachable.Sort(s_readingOrder);
        var at = _reachable.IndexOf(_current!);
        var next = at < 0 ? 0 : (at + direction + _reachable.Count) % _reachable.Count;
        MoveTo(_reachable[next]);
        return true;
    }

    private bool Move(Vector2 direction)
    {
        CollectReachable();
        var from = _current!.GetComponent<UIRect>()!.DrawnRect;
        // Controls in line with this one come first (a row for Left and Right, a column for Up and Down).
        var best = FocusLayout.Nearest(_reachable, _current, from, direction, inLine: true)
            ?? FocusLayout.Nearest(_reachable, _current, from, direction, inLine: false);
        if (best is not null)
        {
            MoveTo(best);
        }
        // A key that finds nothing that way still belongs to the menu, not to the run below.
        return true;
    }

    private void MoveTo(Selectable control)
    {
        if (_current is InputField { Focused: true } field && field != control)
        {
            _ui.BlurText(field);
        }
        _current = control;
        if (control is InputField { Focused: false } next)
        {
            next.Focus();
        }
        ScrollIntoView(control);
    }

    private static void ScrollIntoView(Selectable control)
    {
        var rect = control.GetComponent<UIRect>();
        if (rect is null)
        {
            return;
        }
        for (var t = control.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollView>() is { } view && view.GetComponent<UIRect>() is { } viewRect)
            {
                var r = rect.ScreenRect;
                var v = viewRect.ScreenRect;
                if (r.Y < v.Y)
                {
                    view.ScrollBy(r.Y - v.Y);
                }
                else if (r.Bottom > v.Bottom)
                {
                    view.ScrollBy(r.Bottom - v.Bottom);
                }
                return;
            }
        }
    }

    private Selectable? Pick()
    {
        if (_ui.Focused is { } field && Reachable(field))
        {
            return field;
        }
        for (var i = 0; i < HistorySize; i++)
        {
            if (_history[i] is { } old && Reachable(old))
            {
                return old;
            }
        }
        CollectReachable();
        for (var i = _reachable.Count - 1; i >= 0; i--)
        {
            if (_reachable[i].FocusFirst)
            {
                return _reachable[i];
            }
        }
        if (_reachable.Count == 0)
        {
            return null;
        }
        _reachable.Sort(s_readingOrder);
        return _reachable[0];
    }

    // Most recent first; destroyed controls fall out as new ones come.
    private void Remember(Selectable control)
    {
        for (var i = HistorySize - 1; i > 0; i--)
        {
            _history[i] = _history[i - 1] == control ? null : _history[i - 1];
        }
        _history[0] = control;
    }

    /// <summary>Every control the focus may rest on now, in drawing order.</summary>
    private void CollectReachable()
    {
        _reachable.Clear();
        for (var i = 0; i < _drawList.Count; i++)
        {
            foreach (var c in _drawList[i].GameObject._components)
            {
                if (c is Selectable s && Reachable(s, i))
                {
                    _reachable.Add(s);
                    break;
                }
            }
        }
    }

    public bool Reachable(Selectable s) => !s.IsDestroyed && s.GetComponent<UIRect>() is { } rect && Reachable(s, _drawList.IndexOf(rect));

    /// <summary>Active, able to take the focus, and not under anything drawn later that catches the pointer.</summary>
    private bool Reachable(Selectable s, int index)
    {
        if (index < 0 || s.IsDestroyed || !s.GameObject.ActiveInHierarchy || !s.Interactable || !s.Focusable || !s.CanTakeFocus)
        {
            return false;
        }
        var rect = _drawList[index];
        if (rect.Clip is { } clip && (clip.Width <= 0f || clip.Height <= 0f))
        {
            return false;
        }
        var point = FocusLayout.Centre(rect);
        for (var j = index + 1; j < _drawList.Count; j++)
        {
            var above = _drawList[j];
            if (above.IsDestroyed || !above.GameObject.ActiveInHierarchy || Within(above.Transform, s.Transform))
            {
                continue;
            }
            if (UISystem.Target(above.GameObject) is not null && above.Contains(point))
            {
                return false;
            }
        }
        return true;
    }

    private static bool Within(Transform t, Transform ancestor)
    {
        for (var node = t.Parent; node is not null; node = node.Parent)
        {
            if (node == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    private static bool Take(ref InputSnapshot snap, Key key)
    {
        if (!snap.IsKeyDown(key))
        {
            return false;
        }
        Consume(ref snap, key);
        return true;
    }

    private static void Consume(ref InputSnapshot snap, Key key) => snap.KeysDown &= ~(1UL << (int)key);
}
