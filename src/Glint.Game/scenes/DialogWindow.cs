using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

/// <summary>The message box and confirmation panel: the platform's dialogs, drawn by the game.</summary>
public sealed class DialogWindow : Behaviour
{
    private readonly Queue<Dialog> _queue = new();
    private Dialog? _current;
    private UiText _title = null!;
    private UiText _message = null!;
    private UiButton _ok = null!;
    private UiButton _no = null!;

    public static void Build(GameObject root)
    {
        var w = Node(root, "Dialog");
        Shade(w);
        var p = Panel(w, "Image", 0, 0, 600, 420);
        var dw = new DialogWindow();
        dw._title = Text(p, "Title", "", 0, 140, 50, Theme.Gold, 560);
        dw._message = Text(p, "Message", "", 0, 30, 34, Theme.Text, 560);
        dw._ok = Button(p, "Ok", "Ok", 0, -130, () => dw.Answer(true), 220, 84, Theme.ButtonGreen, Theme.ButtonGreenBottom, "DialogYes");
        dw._no = Button(p, "No", "No", 140, -130, () => dw.Answer(false), 220, 84, op: "DialogNo");
        root.AddComponent(dw);
    }

    protected override void Awake() => World.Services.Dialogs.Shown += OnShown;

    protected override void OnDestroy() => World.Services.Dialogs.Shown -= OnShown;

    private GameObject Panel => _title.GameObject.Parent!.Parent!;

    private void OnShown(Dialog d)
    {
        _queue.Enqueue(d);
        if (_current == null) Next();
    }

    private void Next()
    {
        if (_queue.Count == 0) { _current = null; Panel.SetActive(false); return; }
        var d = _current = _queue.Dequeue();
        _title.Text = d.Title;
        _message.Text = d.Message;
        _ok.GameObject.Find("Label")!.GetComponent<UiText>()!.Text = d.Yes ?? "Ok";
        _ok.GameObject.LocalPosition = new System.Numerics.Vector3(d.IsConfirmation ? -140 : 0, -130, 0);
        _no.GameObject.SetActive(d.IsConfirmation);
        if (d.IsConfirmation) _no.GameObject.Find("Label")!.GetComponent<UiText>()!.Text = d.No ?? "No";
        Panel.SetActive(true);
        // Keep the dialog above every other window.
        Panel.SetParent(Panel.Parent, false);
    }

    private void Answer(bool yes)
    {
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
        var d = _current;
        Next();
        d?.Answer?.Invoke(yes);
    }
}
