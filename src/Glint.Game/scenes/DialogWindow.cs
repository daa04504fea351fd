using System.Numerics;
using System.Text;
using Glint.Game.Play;
using Glint.Game.Progress;
using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

/// <summary>
/// The message box and confirmation panel: the platform's dialogs, drawn by the game as a modal panel.
/// The shade under it takes every click, the back key answers it (as "No" for a confirmation), and the
/// panel grows with its message, which is wrapped and never runs past its edges.
/// </summary>
public sealed class DialogWindow : Behaviour
{
    public const float PanelWidth = 620;
    public const float TextWidth = 540;
    private const float ButtonHeight = 88, ButtonWidth = 240;

    private readonly Queue<Dialog> _queue = new();
    private Dialog? _current;
    private GameObject _root = null!;
    private GameObject _shade = null!;
    private GameObject _panel = null!;
    private UiText _title = null!;
    private GameObject _divider = null!;
    private UiText _message = null!;
    private UiButton _ok = null!;
    private UiButton _no = null!;
    private Tween? _pop, _fade;

    public static void Build(GameObject root)
    {
        var w = Node(root, "Dialog");
        var dw = new DialogWindow { _root = w, _shade = Shade(w) };
        // Opaque, unlike the windows' glassy panels: nothing beneath may show through a question.
        dw._panel = Panel(w, "Image", 0, 0, PanelWidth, 420, Theme.PanelTop with { A = 1 }, Theme.PanelBottom with { A = 1 }, radius: 40);
        dw._panel.GetComponent<UiImage>()!.ShadowSize = 28;
        dw._title = Text(dw._panel, "Title", "", 0, 140, 48, Theme.Gold, TextWidth);
        dw._divider = Image(dw._panel, "Divider", null, 0, 100, 420, 4, Theme.PanelOutline).GameObject;
        dw._divider.GetComponent<UiImage>()!.CornerRadius = 2;
        dw._message = Text(dw._panel, "Message", "", 0, 20, 34, Theme.Text, TextWidth);
        dw._ok = Button(dw._panel, "Ok", "common.ok", 0, -130, () => dw.Answer(true), ButtonWidth, ButtonHeight, Theme.ButtonGreen, Theme.ButtonGreenBottom, "DialogYes");
        dw._no = Button(dw._panel, "No", "common.no", 140, -130, () => dw.Answer(false), ButtonWidth, ButtonHeight, Theme.ButtonBlue, Theme.ButtonBlueBottom, "DialogNo");
        root.AddComponent(dw);
    }

    protected override void Awake()
    {
        World.Services.Dialogs.Shown += OnShown;
        World.Services.Dialogs.Back = OnBack;
    }

    protected override void OnDestroy()
    {
        World.Services.Dialogs.Shown -= OnShown;
        if (World.Services.Dialogs.Back == OnBack) World.Services.Dialogs.Back = null;
    }

    /// <summary>Whether a dialog is up now.</summary>
    public bool IsOpen => _current != null;

    private void OnShown(Dialog d)
    {
        _queue.Enqueue(d);
        if (_current == null) Next();
    }

    private bool OnBack()
    {
        if (_current == null) return false;
        Answer(false);
        return true;
    }

    private void Next()
    {
        _pop?.Kill();
        _fade?.Kill();
        if (_queue.Count == 0) { _current = null; _root.SetActive(false); return; }
        var d = _current = _queue.Dequeue();
        Layout(d);
        _root.SetActive(true);
        // Keep the dialog above every other window.
        _root.SetParent(_root.Parent, false);
        Open();
    }

    private void Layout(Dialog d)
    {
        // A long message gets a smaller size before the panel grows past a comfortable height.
        float size = 34;
        var lines = Wrap(d.Message, CharsPerLine(size));
        if (LineCount(lines) > 6)
        {
            size = 28;
            lines = Wrap(d.Message, CharsPerLine(size));
        }
        int count = LineCount(lines);
        float lineHeight = size * 1.12f;
        float messageHeight = Math.Max(1, count) * lineHeight;
        string title = Wrap(d.Title, CharsPerLine(48));
        int titleLines = LineCount(title);
        float titleHeight = titleLines * 48 * 1.12f;

        const float pad = 44, gap = 34;
        float height = pad + titleHeight + gap + messageHeight + gap + 10 + ButtonHeight + pad;
        _panel.GetComponent<UiImage>()!.Size = new Vector2(PanelWidth, height);
        float top = height / 2 - pad;

        _title.Text = title;
        _title.Size = new Vector2(TextWidth, titleHeight);
        _title.GameObject.LocalPosition = new Vector3(0, top - titleHeight / 2, 0);
        float dividerY = top - titleHeight - gap / 2;
        _divider.LocalPosition = new Vector3(0, dividerY, 0);
        _message.Text = lines;
        _message.FontSize = size;
        _message.Size = new Vector2(TextWidth, messageHeight);
        _message.GameObject.LocalPosition = new Vector3(0, dividerY - gap / 2 - messageHeight / 2, 0);

        float buttonsY = -height / 2 + pad + ButtonHeight / 2;
        // Labels keep clear of the rounded ends; a long one is drawn smaller, never past the pill.
        Label(_ok).Size = new Vector2(ButtonWidth - ButtonHeight * 0.5f, ButtonHeight * 0.55f);
        Label(_no).Size = Label(_ok).Size;
        if (d.Yes != null) Label(_ok).Show(d.Yes);
        else Label(_ok).Say("common.ok");
        _ok.GameObject.LocalPosition = new Vector3(d.IsConfirmation ? -135 : 0, buttonsY, 0);
        _no.GameObject.SetActive(d.IsConfirmation);
        _no.GameObject.LocalPosition = new Vector3(135, buttonsY, 0);
        if (d.IsConfirmation && d.No != null) Label(_no).Show(d.No);
        else if (d.IsConfirmation) Label(_no).Say("common.no");
    }

    private static UiText Label(UiButton b) => b.GameObject.Find("Label")!.GetComponent<UiText>()!;

    // The shade fades in and the panel springs open; in real time, so it opens while the game is paused too.
    private void Open()
    {
        var panel = _panel;
        var shade = _shade;
        // With reduced motion the panel only fades in.
        float grow = World.ReducedMotion ? 0f : 0.14f;
        panel.AnimScale = new Vector2(1f - grow);
        panel.AnimAlpha = 0;
        shade.AnimAlpha = 0;
        _pop = World.Tweens.Value(panel, 0, 1, 0.26f, f => { panel.AnimScale = new Vector2(1f - grow + grow * f); panel.AnimAlpha = MathF.Min(1, f * 1.6f); },
            World.ReducedMotion ? Ease.EaseOutQuad : Ease.EaseOutBack, realtime: true);
        _fade = World.Tweens.Value(shade, 0, 1, 0.18f, a => shade.AnimAlpha = a, Ease.EaseOutQuad, realtime: true);
    }

    private void Answer(bool yes)
    {
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
        var d = _current;
        Next();
        d?.Answer?.Invoke(yes);
    }

    /// <summary>How many characters of a bold sans line fit the text width at a size (a safe estimate).</summary>
    public static int CharsPerLine(float size) => Math.Max(8, (int)(TextWidth / (size * 0.55f)));

    private static int LineCount(string text)
    {
        int n = 1;
        foreach (char c in text) if (c == '\n') n++;
        return n;
    }

    /// <summary>
    /// Breaks text into lines of at most <paramref name="maxChars"/>, at spaces where it can; a word longer
    /// than a line (a file path, say) is cut after a '/', '\' or '.' near the end, else at the limit.
    /// Nothing of the text is dropped.
    /// </summary>
    public static string Wrap(string text, int maxChars)
    {
        var sb = new StringBuilder();
        var paragraphs = text.Replace("\r\n", "\n").Split('\n');
        for (int p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0) sb.Append('\n');
            int lineLength = 0;
            foreach (var raw in paragraphs[p].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var word = raw;
                while (word.Length > maxChars)
                {
                    if (lineLength > 0) { sb.Append('\n'); lineLength = 0; }
                    int cut = word.LastIndexOfAny(['/', '\\', '.', '-', '_'], maxChars - 1, maxChars - 1);
                    int take = cut >= maxChars / 2 ? cut + 1 : maxChars;
                    sb.Append(word, 0, take).Append('\n');
                    word = word[take..];
                }
                if (word.Length == 0) continue;
                if (lineLength > 0 && lineLength + 1 + word.Length > maxChars) { sb.Append('\n'); lineLength = 0; }
                if (lineLength > 0) { sb.Append(' '); lineLength++; }
                sb.Append(word);
                lineLength += word.Length;
            }
        }
        return sb.ToString();
    }
}
