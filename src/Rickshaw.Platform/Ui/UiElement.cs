using System.Numerics;

namespace Rickshaw.Platform;

/// <summary>A UI rectangle anchored in its parent element (or the canvas) in 1280×720 reference units.</summary>
public class UiElement : Behaviour
{
    /// <summary>Lower anchor in the parent, 0..1 (0,0 is the top-left corner).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper anchor in the parent; equal to <see cref="AnchorMin"/> for a fixed-size element.</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the element placed at the anchor, 0..1.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point, in reference units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Size in reference units, added to the anchors' span.</summary>
    public Vector2 Size { get; set; } = new(100, 40);

    /// <summary>Extra scale about the pivot (for open and close animations).</summary>
    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Opacity multiplier for the element and its children.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Whether the element catches the pointer (and so blocks what lies under it).</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>A modal element confines keyboard and gamepad focus to the buttons under it while shown.</summary>
    public bool Modal { get; set; }

    /// <summary>A HUD panel that on-screen markers keep their labels off.</summary>
    public bool KeepClear { get; set; }

    /// <summary>What the window's drawer keeps of this element between frames (its laid-out text), so that it redoes only what changed; the game never reads it.</summary>
    public object? DrawnState { get; set; }

    /// <summary>Fixes the element to a rectangle: anchored at a corner or centre of its parent.</summary>
    public UiElement Place(Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        Offset = offset;
        Size = size;
        return this;
    }

    /// <summary>Stretches the element over its parent, inset by <paramref name="inset"/> on every side.</summary>
    public UiElement Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Offset = Vector2.Zero;
        Size = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>The element's rectangle in reference units for a canvas of the given size.</summary>
    public UiRect ComputeRect(Vector2 canvasSize)
    {
        var parent = ParentElement();
        var p = parent is null ? new UiRect(0, 0, canvasSize.X, canvasSize.Y) : parent.ComputeRect(canvasSize);
        var min = new Vector2(p.X + AnchorMin.X * p.Width, p.Y + AnchorMin.Y * p.Height);
        var max = new Vector2(p.X + AnchorMax.X * p.Width, p.Y + AnchorMax.Y * p.Height);
        var size = (max - min + Size) * Scale;
        var anchor = PortableMath.Lerp(min, max, Pivot) + Offset;
        var topLeft = anchor - size * Pivot;
        return new UiRect(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    /// <summary>The product of this element's and its parents' alpha.</summary>
    public float EffectiveAlpha()
    {
        var parent = ParentElement();
        return Alpha * (parent?.EffectiveAlpha() ?? 1f);
    }

    /// <summary>The nearest UI element on a parent object.</summary>
    public UiElement? ParentElement()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var e = t.GameObject.GetComponent<UiElement>();
            if (e is not null)
            {
                return e;
            }
        }

        return null;
    }
}

/// <summary>The root of a UI tree; canvases draw in <see cref="SortOrder"/>, later ones on top.</summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> Live = new();

    /// <summary>Draw order among canvases.</summary>
    public int SortOrder { get; set; }

    /// <summary>The active canvases, in the order they became active.</summary>
    public static IReadOnlyList<Canvas> All => Live;

    /// <inheritdoc/>
    protected override void OnEnable() => Live.Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => Live.Remove(this);

    internal static void ResetAll() => Live.Clear();
}

/// <summary>A filled rectangle, optionally an icon, drawn in proportion to <see cref="Fill"/> from the left.</summary>
public sealed class UiImage : UiElement
{
    private float _fill = 1f;

    /// <summary>The colour.</summary>
    public Color32 Color { get; set; } = Color32.White;

    /// <summary>Fraction drawn, kept within 0..1 (a larger value is stored as 1).</summary>
    public float Fill
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Corner rounding, 0..1 of the shorter side.</summary>
    public float Roundness { get; set; }

    /// <summary>Name of a built-in icon drawn inside ("lock", "music", "sound", "phone", "star", …), or null.</summary>
    public string? Icon { get; set; }

    /// <summary>An outline colour, or transparent for none.</summary>
    public Color32 Outline { get; set; } = Color32.Clear;
}

/// <summary>Horizontal text alignment.</summary>
public enum TextAlign
{
    /// <summary>Left.</summary>
    Left,

    /// <summary>Centre.</summary>
    Center,

    /// <summary>Right.</summary>
    Right,
}

/// <summary>A text in a rectangle.</summary>
public sealed class UiText : UiElement
{
    // The whole line and how much of it shows: a typewriter lets a line show a letter more at a time
    // without making a new string for each letter.
    private string _line = "";
    private int _shown;
    private string? _shownCopy;

    /// <summary>The text shown (setting it shows all of it).</summary>
    public string Text
    {
        get => _shown == _line.Length ? _line : _shownCopy ??= _line[.._shown];
        set => ShowPrefix(value ?? "", (value ?? "").Length);
    }

    /// <summary>The text shown, read without making a string.</summary>
    public ReadOnlySpan<char> Shown => _line.AsSpan(0, _shown);

    /// <summary>Changes whenever the text shown does: a drawer keeps what it made from the text until this moves on.</summary>
    public int Version { get; private set; }

    /// <summary>Shows the first <paramref name="count"/> characters of <paramref name="line"/> (kept whole, so a longer prefix of it costs nothing).</summary>
    public void ShowPrefix(string line, int count)
    {
        ArgumentNullException.ThrowIfNull(line);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, line.Length);
        if (ReferenceEquals(line, _line) && count == _shown)
        {
            return;
        }

        _line = line;
        _shown = count;
        _shownCopy = null;
        Version++;
    }

    /// <summary>The line whose prefix shows (equal to <see cref="Text"/> once all of it shows).</summary>
    internal string Line => _line;

    /// <summary>Font size in reference units.</summary>
    public float FontSize { get; set; } = 24;

    /// <summary>The colour.</summary>
    public Color32 Color { get; set; } = Color32.White;

    /// <summary>Horizontal alignment.</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Wrap long lines at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>A dark shadow behind the letters for readability over the 3D view.</summary>
    public bool Shadow { get; set; } = true;
}

/// <summary>A pressable button bound to an operation by name.</summary>
public sealed class UiButton : UiElement
{
    /// <summary>Creates a button; buttons catch the pointer.</summary>
    public UiButton() => RaycastTarget = true;

    /// <summary>Whether a press does anything (a locked level button is not pressable).</summary>
    public bool Pressable { get; set; } = true;

    /// <summary>The behaviour whose operation a press calls.</summary>
    public Behaviour? Target { get; private set; }

    /// <summary>The parameterless operation called on <see cref="Target"/>.</summary>
    public string? Method { get; private set; }

    private Action<Behaviour>? _call;

    /// <summary>A call made instead of or after the named operation (for buttons whose operation takes an argument).</summary>
    public Action? OnPress { get; set; }

    /// <summary>Esc or the gamepad's B presses the topmost shown cancel button.</summary>
    public bool IsCancel { get; set; }

    /// <summary>Background colour.</summary>
    public Color32 Color { get; set; } = Color32.Hex(0x2E7D32);

    /// <summary>Corner rounding, 0..1 of the shorter side.</summary>
    public float Roundness { get; set; } = 0.3f;

    /// <summary>Label drawn centred, or empty.</summary>
    public string Label { get; set; } = "";

    /// <summary>Label size.</summary>
    public float FontSize { get; set; } = 26;

    /// <summary>Icon drawn inside, or null.</summary>
    public string? Icon { get; set; }

    /// <summary>True while the pointer is over it (for the look only).</summary>
    public bool Hovered { get; internal set; }

    /// <summary>True while it holds the keyboard and gamepad focus.</summary>
    public bool Focused { get; internal set; }

    /// <summary>True while the pointer holds it down.</summary>
    public bool Held { get; internal set; }

    /// <summary>Times it has been pressed (for tests and the autopilot's checks).</summary>
    public int Presses { get; private set; }

    /// <summary>Binds the button to an operation of a behaviour, resolved now: an unknown name throws, naming the button.</summary>
    public UiButton Bind(Behaviour target, string method)
    {
        _call = Operations.Bind(GameObject.Name + " button", target, method);
        Target = target;
        Method = method;
        return this;
    }

    /// <summary>Presses the button: calls its operation if it is shown and pressable.</summary>
    public bool Press()
    {
        if (!Pressable || !IsActiveAndEnabled)
        {
            return false;
        }

        Presses++;
        if (Target is not null && Method is not null && !Target.IsDestroyed)
        {
            _call?.Invoke(Target);
        }

        OnPress?.Invoke();
        return true;
    }
}
