using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>Routes the pointer, keys and gamepad to the UI: clicks, focus, the cancel button, and drags on 3D objects.</summary>
public sealed class UiSystem
{
    private readonly List<UiElement> _drawOrder = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiButton> _navigable = new();
    private readonly List<UiRect> _navigableRects = new();
    private readonly List<Behaviour> _dragReceivers = new();
    private UiButton? _pressed;
    private UiButton? _focused;
    private GameObject? _dragTarget;

    /// <summary>The button holding the keyboard and gamepad focus.</summary>
    public UiButton? FocusedButton => _focused is { IsActiveAndEnabled: true } ? _focused : null;

    /// <summary>The object being dragged on, or null.</summary>
    public GameObject? DragTarget => _dragTarget;

    /// <summary>The topmost element under the pointer at the last dispatch, or null.</summary>
    public UiElement? Hovered { get; private set; }

    /// <summary>Every shown UI element in draw order (back to front), for the renderer and for hit tests.</summary>
    public IReadOnlyList<UiElement> CollectDrawOrder()
    {
        _drawOrder.Clear();
        _canvases.Clear();
        _canvases.AddRange(Canvas.All);
        // Insertion sort keeps equal sort orders in activation order and allocates nothing.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }

        foreach (var canvas in _canvases)
        {
            if (canvas.IsActiveAndEnabled)
            {
                Walk(canvas.Transform);
            }
        }

        return _drawOrder;
    }

    /// <summary>The topmost pointer-catching element at a reference point.</summary>
    public UiElement? HitTest(Vector2 point, Vector2 canvasSize) => HitTest(point, canvasSize, CollectDrawOrder());

    /// <summary>The topmost pointer-catching element at a reference point, in a draw order collected earlier in the same frame.</summary>
    public static UiElement? HitTest(Vector2 point, Vector2 canvasSize, IReadOnlyList<UiElement> order)
    {
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var e = order[i];
            if (e.RaycastTarget && e.Alpha > 0.01f && e.ComputeRect(canvasSize).Contains(point))
            {
                return e;
            }
        }

        return null;
    }

    internal void Reset()
    {
        _pressed = null;
        _focused = null;
        _dragTarget = null;
        Hovered = null;
    }

    internal void Dispatch(Engine engine)
    {
        var input = engine.Input;
        var canvas = UiLayout.CanvasSize(engine.ScreenWidth, engine.ScreenHeight);
        var pointer = input.Pointer;
        AdService.Canvas = new System.Drawing.SizeF(canvas.X, canvas.Y);

        // A house interstitial sits above everything and takes every click while it shows.
        if (AdService.InterstitialVisible)
        {
            if (input.GetPointerUp(0))
            {
                AdService.TryConsumeClick(pointer.X, pointer.Y);
            }

            if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Enter) || input.GetPadDown(PadButton.B) || input.GetPadDown(PadButton.A))
            {
                AdService.Close();
            }

            return;
        }

        var hit = HitTest(pointer, canvas);
        if (Hovered is UiButton oldHover)
        {
            oldHover.Hovered = false;
        }

        Hovered = hit;
        if (hit is UiButton hover)
        {
            hover.Hovered = true;
        }

        if (input.GetPointerDown(0))
        {
            _pressed = hit as UiButton;
            if (_pressed is not null)
            {
                _pressed.Held = true;
            }
            else if (hit is null)
            {
                _dragTarget = PickObject(engine, input.PointerPixels);
            }
        }

        if (input.GetPointerUp(0))
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed is not null)
            {
                pressed.Held = false;
                if (pressed == hit)
                {
                    pressed.Press();
                }
            }
        }

        if (_dragTarget is not null)
        {
            if (!input.GetPointer(0) || _dragTarget.IsDestroyed)
            {
                _dragTarget = null;
            }
            else
            {
                _dragReceivers.Clear();
                _dragTarget.GetComponentsInChildren(_dragReceivers);
                foreach (var b in _dragReceivers)
                {
                    if (b.GameObject == _dragTarget && b.HasStarted && b.IsActiveAndEnabled)
                    {
                        b.CallPointerDrag();
                    }
                }
            }
        }

        Navigate(input, canvas);
    }

    private void Navigate(InputSystem input, Vector2 canvas)
    {
        if (input.GetKeyDown(Key.Escape) || input.GetPadDown(PadButton.B))
        {
            CollectNavigable();
            for (var i = _navigable.Count - 1; i >= 0; i--)
            {
                if (_navigable[i].IsCancel)
                {
                    _navigable[i].Press();
                    return;
                }
            }
        }

        var dir = Vector2.Zero;
        if (input.GetKeyDown(Key.Up) || input.GetPadDown(PadButton.DpadUp))
        {
            dir = new Vector2(0, -1);
        }
        else if (input.GetKeyDown(Key.Down) || input.GetPadDown(PadButton.DpadDown))
        {
            dir = new Vector2(0, 1);
        }
        else if (input.GetKeyDown(Key.Left) || input.GetPadDown(PadButton.DpadLeft))
        {
            dir = new Vector2(-1, 0);
        }
        else if (input.GetKeyDown(Key.Right) || input.GetPadDown(PadButton.DpadRight))
        {
            dir = new Vector2(1, 0);
        }
        else if (input.GetKeyDown(Key.Tab))
        {
            // Tab reads the screen like a page, Shift+Tab backwards; both go round.
            TabTo(canvas, input.GetKey(Key.LeftShift) ? -1 : 1);
            return;
        }

        var press = input.GetKeyDown(Key.Enter) || input.GetPadDown(PadButton.A);
        if (dir == Vector2.Zero && !press)
        {
            return;
        }

        CollectNavigable();
        if (_navigable.Count == 0)
        {
            SetFocus(null);
            return;
        }

        var current = FocusedButton;
        if (current is null || !_navigable.Contains(current))
        {
            SetFocus(dir == Vector2.Zero ? null : _navigable[0]);
            return;
        }

        if (press)
        {
            current.Press();
            return;
        }

        // The nearest button that lies that way: first among those within 45° of the arrow, so that
        // Left never lands on the button straight below; failing those, any on that side of the
        // screen, so every button stays in reach of the d-pad.
        var from = current.ComputeRect(canvas).Center;
        var best = NearestToward(current, from, dir, canvas, cone: true) ?? NearestToward(current, from, dir, canvas, cone: false);
        if (best is not null)
        {
            SetFocus(best);
        }
    }

    private UiButton? NearestToward(UiButton current, Vector2 from, Vector2 dir, Vector2 canvas, bool cone)
    {
        UiButton? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in _navigable)
        {
            if (b == current)
            {
                continue;
            }

            var d = b.ComputeRect(canvas).Center - from;
            var along = Vector2.Dot(d, dir);
            var across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            if (along <= 1f || (cone && across > along))
            {
                continue;
            }

            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }

        return best;
    }

    /// <summary>
    /// The buttons that keys can reach now, in the order Tab visits them: the screen read like a page,
    /// row by row from the top and each row from the left (buttons whose middles are less than half
    /// the smaller one's height apart share a row).
    /// </summary>
    public IReadOnlyList<UiButton> FocusOrder(Vector2 canvasSize)
    {
        CollectNavigable();
        _navigableRects.Clear();
        foreach (var b in _navigable)
        {
            _navigableRects.Add(b.ComputeRect(canvasSize));
        }

        // Insertion sort: stable, and it allocates nothing.
        for (var i = 1; i < _navigable.Count; i++)
        {
            var b = _navigable[i];
            var r = _navigableRects[i];
            var j = i - 1;
            while (j >= 0 && ReadsAfter(_navigableRects[j], r))
            {
                _navigable[j + 1] = _navigable[j];
                _navigableRects[j + 1] = _navigableRects[j];
                j--;
            }

            _navigable[j + 1] = b;
            _navigableRects[j + 1] = r;
        }

        return _navigable;
    }

    private static bool ReadsAfter(UiRect a, UiRect b)
    {
        var dy = a.Center.Y - b.Center.Y;
        var row = MathF.Min(a.Height, b.Height) / 2f;
        return MathF.Abs(dy) < row ? a.Center.X > b.Center.X : dy > 0;
    }

    private void TabTo(Vector2 canvas, int step)
    {
        // Without a focus, Tab lands where the arrows would: on the screen's first-made button (a
        // screen makes its way forward first), and reads on from there.
        CollectNavigable();
        var first = _navigable.Count > 0 ? _navigable[0] : null;
        var order = FocusOrder(canvas);
        if (first is null)
        {
            SetFocus(null);
            return;
        }

        var at = -1;
        for (var i = 0; i < order.Count; i++)
        {
            if (order[i] == FocusedButton)
            {
                at = i;
                break;
            }
        }

        SetFocus(at < 0 ? first : order[(at + step + order.Count) % order.Count]);
    }

    private void SetFocus(UiButton? button)
    {
        if (_focused is not null)
        {
            _focused.Focused = false;
        }

        _focused = button;
        if (button is not null)
        {
            button.Focused = true;
        }
    }

    // Buttons that keys can reach: shown and pressable, and under the topmost modal element if one shows.
    private void CollectNavigable()
    {
        _navigable.Clear();
        var order = CollectDrawOrder();
        var start = 0;
        for (var i = order.Count - 1; i >= 0; i--)
        {
            if (order[i].Modal)
            {
                start = i;
                break;
            }
        }

        var modal = order.Count > 0 && order[start].Modal ? order[start] : null;
        for (var i = start; i < order.Count; i++)
        {
            if (order[i] is UiButton { Pressable: true } b && b.Alpha > 0.01f && (modal is null || IsUnder(b, modal)))
            {
                _navigable.Add(b);
            }
        }
    }

    private static bool IsUnder(UiElement e, UiElement ancestor)
    {
        for (var t = e.Transform; t is not null; t = t.Parent)
        {
            if (t == ancestor.Transform)
            {
                return true;
            }
        }

        return false;
    }

    private static GameObject? PickObject(Engine engine, Vector2 pixel)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            return null;
        }

        var ray = camera.ScreenPointToRay(pixel, engine.ScreenWidth, engine.ScreenHeight);
        return engine.Physics.Raycast(ray.Origin, ray.Direction, camera.Far, out var hit) ? hit.Collider.GameObject : null;
    }

    private void Walk(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        var e = go.GetComponent<UiElement>();
        if (e is not null && e.Enabled)
        {
            _drawOrder.Add(e);
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Walk(t.GetChild(i));
        }
    }
}
