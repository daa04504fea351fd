using System.Globalization;
using Glint.Game.Online;
using Glint.Game.Progress;
using Glint.Platform.Online;
using Glint.Platform;
using static Glint.Game.Scenes.UiBuilder;

namespace Glint.Game.Scenes;

/// <summary>
/// The sign-in panel drawn by the game: pick one of the profiles on this computer or type a new name; with a
/// server, a name and a password, and a switch to make a new account.
/// </summary>
public sealed class SignInPanelView : Behaviour, ISignInPanel
{
    public const int MaxShownProfiles = 5;

    public UiText Hint = null!, NameField = null!, PasswordField = null!, CreateLabel = null!;
    public GameObject Profiles = null!, Form = null!;
    public GameObject[] ServerOnly = Array.Empty<GameObject>();

    private Action<SocialCredentials?>? _answer;
    private bool _server, _create;
    private int _focus;
    private string _name = "", _password = "";

    public string TypedName => _name;

    public void Ask(bool server, IReadOnlyList<FriendEntry> profiles, Action<SocialCredentials?> answer, string? problem = null)
    {
        _answer = answer;
        _server = server;
        // A second try keeps the name (and the account switch) and asks for the password again.
        if (problem == null)
        {
            _create = false;
            _name = "";
        }
        _password = "";
        _focus = problem != null && server ? 1 : 0;
        foreach (var child in Profiles.Children.ToArray()) World.DestroyImmediate(child);
        int shown = Math.Min(profiles.Count, MaxShownProfiles);
        for (int i = 0; i < shown; i++)
        {
            var entry = profiles[i];
            PlainButton(Profiles, "Profile" + i.ToString(CultureInfo.InvariantCulture), entry.Name, 0, -i * 72, () => Pick(entry.Name), 460, 62, Theme.ButtonBlue, Theme.ButtonBlueBottom);
        }
        // A refused try is told in the service's own words.
        if (problem != null) Hint.Show(problem);
        else Hint.Say(server ? "signin.hint_server" : profiles.Count == 0 ? "signin.hint_new" : "signin.hint_profiles");
        Hint.Color = problem != null ? Theme.Warning : Theme.TextDim;
        foreach (var go in ServerOnly) go.SetActive(server);
        Form.LocalPosition = new System.Numerics.Vector3(0, server ? 260 : 0, 0);
        GameObject.SetActive(true);
        Show();
    }

    private void Pick(string name)
    {
        _name = name;
        if (!_server) Submit();
        else Show();
    }

    public void Focus(int field)
    {
        _focus = field;
        Show();
    }

    public void ToggleCreate()
    {
        _create = !_create;
        Show();
    }

    public void Submit()
    {
        string name = _name.Trim();
        if (name.Length == 0 || name.Length > LocalSocialNetwork.MaxNameLength)
        {
            Hint.Say("signin.name_length", LocalSocialNetwork.MaxNameLength);
            return;
        }
        Finish(new SocialCredentials(name, _server ? _password : null, _create));
    }

    public void Cancel() => Finish(null);

    private void Finish(SocialCredentials? creds)
    {
        var answer = _answer;
        _answer = null;
        // The password lives only until it is handed over.
        _password = "";
        PasswordField.Text = "";
        GameObject.SetActive(false);
        answer?.Invoke(creds);
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.BackReleased) { input.ConsumeBack(); Cancel(); return; }
        // Enter on a focused button is that button's; otherwise it sends the form.
        if (input.GetKeyDown(Key.Enter) && World.Ui.Focused == null) { Submit(); return; }
        bool changed = false;
        bool password = _focus == 1 && _server;
        string text = password ? _password : _name;
        if (input.GetKeyDown(Key.Backspace) && text.Length > 0) { text = text[..^1]; changed = true; }
        foreach (char c in input.TypedText)
        {
            if (char.IsControl(c) || text.Length >= LocalSocialNetwork.MaxNameLength) continue;
            text += c;
            changed = true;
        }
        if (!changed) return;
        if (password) _password = text; else _name = text;
        Show();
    }

    private void Show()
    {
        NameField.Text = _name + (_focus == 0 ? "|" : "");
        PasswordField.Text = new string('•', _password.Length) + (_focus == 1 ? "|" : "");
        CreateLabel.Say(_create ? "signin.new_account_on" : "signin.new_account");
    }
}
