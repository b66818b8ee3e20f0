using System.Numerics;
using Rickshaw.Platform;

namespace Rickshaw.Game.Scenes;

/// <summary>The game's look for UI built in code: canvases, panels, texts, buttons and bars in one palette.</summary>
public static class UiKit
{
    /// <summary>Saffron, the game's accent.</summary>
    public static readonly Color32 Saffron = Color32.Hex(0xF4A623);

    /// <summary>Deep green of the rickshaws' canopies, for primary buttons.</summary>
    public static readonly Color32 Green = Color32.Hex(0x2E8B57);

    /// <summary>Warning red.</summary>
    public static readonly Color32 Red = Color32.Hex(0xD64541);

    /// <summary>Calm blue for secondary buttons.</summary>
    public static readonly Color32 Blue = Color32.Hex(0x2F6FB5);

    /// <summary>Panel background.</summary>
    public static readonly Color32 PanelColor = new(18, 24, 38, 225);

    /// <summary>Dimmed backdrop behind modal panels.</summary>
    public static readonly Color32 Backdrop = new(0, 0, 0, 150);

    /// <summary>Text on dark backgrounds.</summary>
    public static readonly Color32 Ink = Color32.Hex(0xF5F1E6);

    /// <summary>A screen-space canvas at a draw order, a root object of <paramref name="scene"/>.</summary>
    public static GameObject Canvas(Scene scene, string name, int sortOrder = 0) => MakeCanvas(new GameObject(scene, name), sortOrder);

    /// <summary>A screen-space canvas at a draw order under <paramref name="parent"/>, shown and hidden with it.</summary>
    public static GameObject Canvas(string name, int sortOrder, GameObject parent) => MakeCanvas(new GameObject(name, parent), sortOrder);

    private static GameObject MakeCanvas(GameObject go, int sortOrder)
    {
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        go.AddComponent<UiElement>().Stretch();
        return go;
    }

    /// <summary>A plain rectangle element to group children.</summary>
    public static GameObject Group(string name, GameObject parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiElement>().Place(anchor, offset, size);
        return go;
    }

    /// <summary>A rounded panel; a modal one dims the screen behind it and takes the pointer.</summary>
    public static GameObject Panel(string name, GameObject parent, Vector2 anchor, Vector2 offset, Vector2 size, bool modal = false, Color32? color = null)
    {
        var go = new GameObject(name, parent);
        if (modal)
        {
            var backdrop = go.AddComponent<UiImage>();
            backdrop.Stretch();
            backdrop.Color = Backdrop;
            backdrop.RaycastTarget = true;
            backdrop.Modal = true;
            var card = new GameObject(name + "Card", go).AddComponent<UiImage>();
            card.Place(anchor, offset, size);
            card.Color = color ?? PanelColor;
            card.Roundness = 0.12f;
            card.RaycastTarget = true;
            return go;
        }

        var image = go.AddComponent<UiImage>();
        image.Place(anchor, offset, size);
        image.Color = color ?? PanelColor;
        image.Roundness = 0.15f;
        image.RaycastTarget = true;
        return go;
    }

    /// <summary>The card of a modal panel, for placing its children.</summary>
    public static GameObject CardOf(GameObject modalPanel) => modalPanel.Transform.GetChild(0).GameObject;

    /// <summary>A text element.</summary>
    public static UiText Text(string name, GameObject parent, string text, Vector2 anchor, Vector2 offset, Vector2 size, float fontSize = 26, TextAlign align = TextAlign.Center, Color32? color = null)
    {
        var t = new GameObject(name, parent).AddComponent<UiText>();
        t.Place(anchor, offset, size);
        t.Text = text;
        t.FontSize = fontSize;
        t.Align = align;
        t.Color = color ?? Ink;
        return t;
    }

    /// <summary>A button bound to an operation of a behaviour by name.</summary>
    public static UiButton Button(string name, GameObject parent, string label, Vector2 anchor, Vector2 offset, Vector2 size, Behaviour? target, string? method, Color32? color = null, string? icon = null, float fontSize = 26)
    {
        var b = new GameObject(name, parent).AddComponent<UiButton>();
        b.Place(anchor, offset, size);
        b.Label = label;
        b.Color = color ?? Green;
        b.Icon = icon;
        b.FontSize = fontSize;
        b.Roundness = 0.35f;
        if (target is not null && method is not null)
        {
            b.Bind(target, method);
        }

        return b;
    }

    /// <summary>A bar: a dark track with a fill image as its child; returns the fill.</summary>
    public static UiImage Bar(string name, GameObject parent, Vector2 anchor, Vector2 offset, Vector2 size, Color32 fill, float value = 0f)
    {
        var track = new GameObject(name, parent).AddComponent<UiImage>();
        track.Place(anchor, offset, size);
        track.Color = new Color32(0, 0, 0, 140);
        track.Roundness = 0.5f;
        var f = new GameObject(name + "Fill", track.GameObject).AddComponent<UiImage>();
        f.Stretch(3);
        f.Color = fill;
        f.Roundness = 0.5f;
        f.Fill = value;
        return f;
    }

    /// <summary>An image (optionally an icon).</summary>
    public static UiImage Image(string name, GameObject parent, Vector2 anchor, Vector2 offset, Vector2 size, Color32 color, string? icon = null)
    {
        var i = new GameObject(name, parent).AddComponent<UiImage>();
        i.Place(anchor, offset, size);
        i.Color = color;
        i.Icon = icon;
        i.Roundness = 0.2f;
        return i;
    }

    /// <summary>Anchors by name.</summary>
    public static class At
    {
        /// <summary>Top-left.</summary>
        public static readonly Vector2 TopLeft = new(0, 0);

        /// <summary>Top centre.</summary>
        public static readonly Vector2 Top = new(0.5f, 0);

        /// <summary>Top-right.</summary>
        public static readonly Vector2 TopRight = new(1, 0);

        /// <summary>Centre.</summary>
        public static readonly Vector2 Center = new(0.5f, 0.5f);

        /// <summary>Bottom-left.</summary>
        public static readonly Vector2 BottomLeft = new(0, 1);

        /// <summary>Bottom centre.</summary>
        public static readonly Vector2 Bottom = new(0.5f, 1);

        /// <summary>Bottom-right.</summary>
        public static readonly Vector2 BottomRight = new(1, 1);

        /// <summary>Left middle.</summary>
        public static readonly Vector2 Left = new(0, 0.5f);

        /// <summary>Right middle.</summary>
        public static readonly Vector2 Right = new(1, 0.5f);
    }
}
