using System.Globalization;
using Glint.Game.Board;
using Glint.Game.Progress;
using Glint.Platform;

namespace Glint.Game.Play;

/// <summary>
/// A label that writes itself every frame from its object's name: score, limit, goal counts, the player's
/// lives, gems and tickets. The text is rebuilt only when what it shows changes, so a still HUD costs nothing.
/// The "Limit" label also warns: the alert sound once each time the moves fall to five, the time-out
/// sound at most every thirty seconds in the last half minute.
/// </summary>
public sealed class Counter_ : Behaviour
{
    public const int MovesWarning = 5;
    public const int TimeWarning = 30;
    public const float TimeWarningEvery = 30f;

    public UiText? txt;
    public float lastTime;
    public bool alert;
    /// <summary>Colour of the limit while its warning holds, and otherwise; set by the scene.</summary>
    public Color WarningColor = Color.White, NormalColor = Color.White;

    private bool _timeWarned;
    private long _shown = long.MinValue;
    private string? _bestKey;
    private int _bestKeyLevel = int.MinValue;

    /// <summary>Raised when a warning sound plays, so the scene can make the label jump.</summary>
    public event Action? Warned;

    protected override void Awake() => txt = GetComponent<UiText>();

    protected override void OnEnable()
    {
        lastTime = 0;
        alert = false;
        _timeWarned = false;
        _shown = long.MinValue;
    }

    protected override void Update()
    {
        if (Name == "SpinNotify") { SpinNotify(); return; }
        if (Name == "SpinBuyNotify") { SpinBuyNotify(); return; }
        if (txt == null) return;
        var lm = LevelManager.THIS;
        if (lm == null) return;
        switch (Name)
        {
            case "Score": Number(LevelManager.Score); break;
            case "BestScore": BestScore(); break;
            case "Limit": Limit(lm); break;
            case "TargetBlocks": Number(lm.TargetBlocks); break;
            case "TargetIngr1": Number(lm.ingrCountTarget[0]); break;
            case "TargetIngr2": Number(lm.ingrCountTarget[1]); break;
            case "TargetIngr3": Number(lm.ingrCountTarget[2]); break;
            case "TargetIngr4": Number(lm.ingrCountTarget[3]); break;
            case "TargetScore": Number(lm.star1); break;
            case "TargetDescription1": Description(lm); break;
            case "Level": Said("hud.level", OpenLevel); break;
            case "gameLevel": Number(OpenLevel); break;
            case "Lifes": Number(InitScript.Instance?.GetLife() ?? InitScript.lifes); break;
            case "Gems": Number(InitScript.Gems); break;
            case "Tickets": Number(InitScript.Tickets); break;
            case "TicketsNotify":
                if (Changed(InitScript.Tickets >= 1 ? InitScript.Tickets : int.MinValue))
                    txt.Text = InitScript.Tickets >= 1 ? Decimal(InitScript.Tickets) : "";
                break;
            case "TicketsButton":
                if (Changed(InitScript.Tickets < 1 ? 0 : 1)) txt.Say(InitScript.Tickets < 1 ? "wheel.buy" : "wheel.spin");
                break;
        }
    }

    private static int OpenLevel => LevelManager.THIS.openLevel;

    public static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Seconds as minutes and seconds, "01:15".</summary>
    public static string Clock(int limit)
    {
        int minutes = (int)Math.Floor(limit / 60.0);
        int seconds = (int)Math.Floor(limit - (minutes * 60.0));
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
    }

    /// <summary>The goal's description; the score goal's names the first star's score.</summary>
    public static string Describe(LevelManager lm)
    {
        int i = lm.target switch { Target.SCORE => 0, Target.BLOCKS => 1, Target.INGREDIENT => 2, _ => 3 };
        if (i >= lm.targetDiscriptions.Length) return "";
        var key = lm.targetDiscriptions[i];
        return lm.target == Target.SCORE ? Strings.Format(key, lm.star1) : Strings.Get(key);
    }

    private bool Changed(long key)
    {
        if (key == _shown) return false;
        _shown = key;
        return true;
    }

    private void Number(int n)
    {
        if (Changed(n)) txt!.Text = Decimal(n);
    }

    private void Said(string key, int n)
    {
        if (Changed(n)) txt!.Say(key, n);
    }

    private void BestScore()
    {
        int level = OpenLevel;
        if (level != _bestKeyLevel || _bestKey == null)
        {
            _bestKeyLevel = level;
            _bestKey = "Score" + Decimal(level);
        }
        int best = World.Services.Store.GetInt(_bestKey);
        // The level is part of the key: another level with the same best score is rewritten too.
        if (Changed(((long)level << 32) | (uint)best)) txt!.Say("preplay.best_score", best);
    }

    private void Description(LevelManager lm)
    {
        if (Changed(((long)lm.target << 32) | (uint)lm.star1)) txt!.Say(() => Describe(lm));
    }

    private void Limit(LevelManager lm)
    {
        bool moves = lm.limitType == LIMIT.MOVES;
        if (Changed(((long)lm.limitType << 32) | (uint)lm.Limit))
            txt!.Text = moves ? Decimal(lm.Limit) : Clock(lm.Limit);
        bool playing = lm.gameStatus == GameState.Playing;
        // A level prepared again while the label stays shown is a new start for its warnings too.
        if (lm.gameStatus == GameState.PrepareGame)
        {
            alert = false;
            _timeWarned = false;
        }
        if (moves)
        {
            if (lm.Limit > MovesWarning) alert = false;
            // Only in play: the limit set to 0 by a won level is no warning.
            else if (!alert && playing)
            {
                alert = true;
                Warn(SoundBase.Instance?.alert);
            }
        }
        else if (lm.Limit <= TimeWarning && playing)
        {
            float now = Time.Time;
            if (!_timeWarned || now > lastTime + TimeWarningEvery)
            {
                _timeWarned = true;
                lastTime = now;
                Warn(SoundBase.Instance?.timeOut);
            }
        }
        bool warning = moves ? lm.Limit <= MovesWarning : lm.Limit <= TimeWarning;
        txt!.Color = warning ? WarningColor : NormalColor;
    }

    // The free-spin notice: on with a ticket to spend, and the hint under it says come back later.
    private void SpinNotify()
    {
        var image = GetComponent<UiImage>();
        if (image == null) return;
        if (InitScript.Tickets >= 1 && !image.Visible)
        {
            image.Visible = true;
            SpinData("wheel.free_spin");
        }
        else if (image.Visible && InitScript.Tickets <= 0)
        {
            image.Visible = false;
            SpinData("");
        }
    }

    private void SpinData(string key)
    {
        var data = GameObject.Find("SpinData")?.GetComponent<UiText>();
        if (data == null) return;
        if (key.Length > 0) data.Say(key);
        else data.Show("");
    }

    private void SpinBuyNotify()
    {
        var image = GetComponent<UiImage>();
        if (image != null) image.Visible = InitScript.Tickets < 1;
    }

    private void Warn(AudioClip? clip)
    {
        SoundBase.Instance?.PlayOneShot(clip);
        Warned?.Invoke();
    }
}
