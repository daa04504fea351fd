using System.Numerics;
using Glint.Platform;

namespace Glint.Game.Scenes;

/// <summary>Colours of the interface, shared by every window.</summary>
public static class Theme
{
    public static readonly Color PanelTop = Color.FromBytes(74, 52, 140, 240);
    public static readonly Color PanelBottom = Color.FromBytes(44, 30, 96, 240);
    public static readonly Color PanelOutline = Color.FromBytes(160, 140, 255, 160);
    public static readonly Color Button = Color.FromBytes(255, 150, 40);
    public static readonly Color ButtonBottom = Color.FromBytes(226, 96, 20);
    public static readonly Color ButtonGreen = Color.FromBytes(90, 200, 90);
    public static readonly Color ButtonGreenBottom = Color.FromBytes(40, 150, 70);
    public static readonly Color ButtonBlue = Color.FromBytes(70, 150, 240);
    public static readonly Color ButtonBlueBottom = Color.FromBytes(40, 90, 200);
    public static readonly Color Text = Color.White;
    public static readonly Color TextDim = Color.FromBytes(210, 200, 255);
    public static readonly Color Gold = Color.FromBytes(255, 210, 70);
    /// <summary>A star not won yet on the menus.</summary>
    public static readonly Color StarOff = Color.FromBytes(90, 70, 140);
    public static readonly Color Warning = Color.FromBytes(240, 80, 80);
    public static readonly Color Shade = Color.FromBytes(10, 6, 30, 170);
    public static readonly Color TextOutline = Color.FromBytes(40, 20, 70, 220);

    /// <summary>The level's top bar, a touch deeper than the windows' panels.</summary>
    public static readonly Color HudBarTop = Color.FromBytes(70, 44, 130, 235);
    public static readonly Color HudBarBottom = Color.FromBytes(40, 26, 90, 235);
    /// <summary>The dark groove of a bar or a pill label.</summary>
    public static readonly Color Track = Color.FromBytes(20, 12, 50, 220);
    public static readonly Color GoldDeep = Color.FromBytes(230, 140, 30);
    public static readonly Color GoldOutline = Color.FromBytes(150, 80, 10);
    /// <summary>Banners over the board: a dark band with a faint gold rim and a violet rim on the word.</summary>
    public static readonly Color BannerTop = Color.FromBytes(30, 16, 70, 190);
    public static readonly Color BannerBottom = Color.FromBytes(14, 8, 40, 190);
    public static readonly Color BannerRim = Color.FromBytes(255, 210, 70, 120);
    public static readonly Color BannerTextOutline = Color.FromBytes(120, 40, 140);
}

/// <summary>Small helpers that lay out interface objects in canvas pixels (origin at the parent's centre, y up).</summary>
public static class UiBuilder
{
    public static GameObject Canvas(World world, string name, int sortOrder)
    {
        var go = new GameObject(name, null, world);
        go.AddComponent(new Canvas { SortOrder = sortOrder });
        return go;
    }

    public static GameObject Node(GameObject parent, string name, float x = 0, float y = 0)
    {
        var go = new GameObject(name, parent, parent.World) { LocalPosition = new Vector3(x, y, 0) };
        return go;
    }

    public static GameObject Panel(GameObject parent, string name, float x, float y, float w, float h, Color? top = null, Color? bottom = null, float radius = 28)
    {
        var go = Node(parent, name, x, y);
        go.AddComponent(new UiImage
        {
            Size = new Vector2(w, h), Color = top ?? Theme.PanelTop, GradientBottom = bottom ?? Theme.PanelBottom, CornerRadius = radius,
            ShadowSize = 14, OutlineColor = Theme.PanelOutline, OutlineWidth = 3,
        });
        return go;
    }

    /// <summary>A full-screen dim layer that also swallows clicks behind a window.</summary>
    public static GameObject Shade(GameObject parent, string name = "Shade")
    {
        var go = Node(parent, name);
        go.AddComponent(new UiImage { Size = new Vector2(2000, 3000), Color = Theme.Shade });
        return go;
    }

    public static UiText Text(GameObject parent, string name, string text, float x, float y, float size = 36, Color? color = null, float width = 600, TextAlign align = TextAlign.Center)
    {
        var go = Node(parent, name, x, y);
        return go.AddComponent(new UiText { Text = text, FontSize = size, Color = color ?? Theme.Text, Size = new Vector2(width, size * 1.3f), Align = align, OutlineColor = Theme.TextOutline });
    }

    public static UiButton Button(GameObject parent, string name, string label, float x, float y, Action onClick, float w = 260, float h = 84,
        Color? top = null, Color? bottom = null)
    {
        var go = Node(parent, name, x, y);
        go.AddComponent(new UiImage { Size = new Vector2(w, h), Color = top ?? Theme.Button, GradientBottom = bottom ?? Theme.ButtonBottom, CornerRadius = h / 2, ShadowSize = 8, RaycastTarget = false });
        var b = go.AddComponent(new UiButton { Size = new Vector2(w, h) });
        b.AddListener(onClick);
        if (label.Length > 0) Text(go, "Label", label, 0, 2, h * 0.42f, Theme.Text, w);
        return b;
    }

    public static UiImage Image(GameObject parent, string name, Sprite? sprite, float x, float y, float w, float h, Color? color = null)
    {
        var go = Node(parent, name, x, y);
        return go.AddComponent(new UiImage { Sprite = sprite, Size = new Vector2(w, h), Color = color ?? Color.White, RaycastTarget = false });
    }
}
