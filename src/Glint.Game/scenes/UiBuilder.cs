using System.Numerics;
using Glint.Game.Progress;
using Glint.Platform;

namespace Glint.Game.Scenes;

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

    /// <summary>A text in the player's language: the text of <paramref name="key"/>, relabelled when the language changes.</summary>
    public static UiText Tr(GameObject parent, string name, string key, float x, float y, float size = 36, Color? color = null, float width = 600, TextAlign align = TextAlign.Center)
    {
        var t = Text(parent, name, "", x, y, size, color, width, align);
        return key.Length == 0 ? t : t.Say(key);
    }

    /// <summary>
    /// A pill button whose caption is the text of <paramref name="labelKey"/> (none for ""). <paramref name="op"/> names
    /// the operation it calls, for the tools; a method group names itself, a lambda falls back to the button's own name.
    /// </summary>
    public static UiButton Button(GameObject parent, string name, string labelKey, float x, float y, Action onClick, float w = 260, float h = 84,
        Color? top = null, Color? bottom = null, string? op = null)
    {
        var b = PlainButton(parent, name, "", x, y, onClick, w, h, top, bottom, op ?? OperationOf(onClick, name));
        if (labelKey.Length > 0) Tr(b.GameObject, "Label", labelKey, 0, 2, h * 0.42f, Theme.Text, w);
        return b;
    }

    /// <summary>A pill button with a caption that is no text of the tables: a glyph ("✕") or a name.</summary>
    public static UiButton PlainButton(GameObject parent, string name, string label, float x, float y, Action onClick, float w = 260, float h = 84,
        Color? top = null, Color? bottom = null, string? op = null)
    {
        var go = Node(parent, name, x, y);
        go.AddComponent(new UiImage { Size = new Vector2(w, h), Color = top ?? Theme.Button, GradientBottom = bottom ?? Theme.ButtonBottom, CornerRadius = h / 2, ShadowSize = 8, RaycastTarget = false });
        var b = go.AddComponent(new UiButton { Size = new Vector2(w, h), Operation = op ?? OperationOf(onClick, name) });
        b.AddListener(onClick);
        if (label.Length > 0) Text(go, "Label", label, 0, 2, h * 0.42f, Theme.Text, w);
        return b;
    }

    /// <summary>A button that cannot be pressed yet: it keeps its place and caption, greyed.</summary>
    public static UiButton Disabled(UiButton b)
    {
        b.Interactable = false;
        var img = b.GameObject.GetComponent<UiImage>()!;
        img.Color = Theme.ButtonLocked;
        img.GradientBottom = Theme.ButtonLockedBottom;
        return b;
    }

    private static string OperationOf(Action onClick, string fallback)
    {
        var method = onClick.Method.Name;
        return method.Contains('<') ? fallback : method;
    }

    public static UiImage Image(GameObject parent, string name, Sprite? sprite, float x, float y, float w, float h, Color? color = null)
    {
        var go = Node(parent, name, x, y);
        return go.AddComponent(new UiImage { Sprite = sprite, Size = new Vector2(w, h), Color = color ?? Color.White, RaycastTarget = false });
    }
}
