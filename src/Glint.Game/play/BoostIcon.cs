/*
 * Drives a boost button: its count label, plus sign, check mark and lock. Each frame Update copies
 * the stored count into the label, and BoostCount parses that label back, so the label decides
 * whether a press uses the boost or opens the shop. ActivateBoost treats packages, stripes and
 * colour bombs as toggles that write an amount to the level manager; other types become its active
 * boost, and a second press cancels them. Nothing here lowers the stored count.
 */
using System.Globalization;
using Glint.Game.Board;
using Glint.Platform;

namespace Glint.Game.Play;

/// <summary>A boost button, in the pre-play menu or beside the board.</summary>
public sealed class BoostIcon : Behaviour
{
    /// <summary>Stands for "no boost active" when the scene sets no empty button.</summary>
    public static readonly BoostIcon None = new() { type = BoostType.None };

    public BoostType type = BoostType.None;
    public bool check;
    /// <summary>Shows the stored count of the boost.</summary>
    public UiText? boostCount;

    /// <summary>
    /// Starts at a value no ordinary count has, so the first Update writes the label even when the
    /// stored count is 0.
    /// </summary>
    private int _shownCount = int.MinValue;
    private BoostType _keyType = BoostType.None;
    private string _key = "";
    private GameObject? _plus;

    private static LevelManager LM => LevelManager.THIS;

    private GameObject? Child(string path) => GameObject.Find(path);

    private void Show(string path, bool show) => Child(path)?.SetActive(show);

    protected override void OnEnable()
    {
        if (LM != null && LM.gameStatus == GameState.Map && Name != "Main Camera") Show("Indicator/Image/Check", false);
    }

    protected override void Update()
    {
        if (boostCount == null) return;
        // The empty key forces the first build for type None, which already equals the initial
        // _keyType.
        if (_keyType != type || _key.Length == 0)
        {
            _keyType = type;
            _key = type.ToString();
        }
        int stored = World.Services.Store.GetInt(_key);
        // Written only on change: the label is read back by BoostCount().
        if (stored != _shownCount)
        {
            _shownCount = stored;
            boostCount.Text = stored.ToString(CultureInfo.InvariantCulture);
        }
        // Runs after the label is written because BoostCount reads it: a stored 0 becomes "0",
        // parses to 0 and shows the plus. A checked button keeps its plus as it was.
        if (!check) ShowPlus(BoostCount() < 1);
    }

    /// <summary>The press handler of the button.</summary>
    public void ActivateBoost()
    {
        var lm = LM;
        // Tested before the lock, so the active boost can be cancelled even while its button is
        // locked.
        if (lm.activatedBoost == this)
        {
            UnCheckBoost();
            return;
        }
        if (IsLocked()) return;
        if (lm.gameStatus != GameState.Playing && lm.gameStatus != GameState.Map) return;
        if (!check)
        {
            if (BoostCount() < 1)
            {
                OpenBoostShop(type);
                return;
            }
            if (type != BoostType.Packages && type != BoostType.Stripes && type != BoostType.Colorful_bomb && !lm.DragBlocked)
                lm.ActivatedBoost = this;
            // Other types match no case and leave check false; their second press is caught by the
            // activatedBoost test at the top.
            switch (type)
            {
                case BoostType.Colorful_bomb: lm.BoostColorfullBomb = 1; Check(); break;
                case BoostType.Packages: lm.BoostPackage = 5; Check(); break;
                case BoostType.Stripes: lm.BoostStriped = 5; Check(); break;
            }
        }
        else
        {
            switch (type)
            {
                case BoostType.Packages: lm.BoostPackage = 0; break;
                case BoostType.Stripes: lm.BoostStriped = 0; break;
                case BoostType.Colorful_bomb: lm.BoostColorfullBomb = 0; break;
            }
            UnCheck();
        }
    }

    /// <summary>Deactivates without spending.</summary>
    public void UnCheckBoost()
    {
        LM.activatedBoost = null;
        LM.UnLockBoosts();
    }

    public void Check()
    {
        check = true;
        Show("Indicator/Image/Check", true);
        Show("Indicator/Image/Count", false);
    }

    public void UnCheck()
    {
        check = false;
        Show("Indicator/Image/Check", false);
        Show("Indicator/Image/Count", true);
    }

    /// <summary>
    /// The three amounts live on the level manager and are shared by the buttons, so run this
    /// before any button is checked; later it would also clear a choice made on another one.
    /// </summary>
    public void InitBoost()
    {
        Show("Indicator/Image/Check", false);
        Show("Indicator/Image/Count", true);
        var lm = LM;
        lm.BoostColorfullBomb = 0;
        lm.BoostPackage = 0;
        lm.BoostStriped = 0;
        check = false;
    }

    /// <summary>
    /// A button without a Lock child counts as unlocked, since null is not equal to true.
    /// </summary>
    public bool IsLocked() => Child("Lock")?.ActiveSelf == true;

    public void LockBoost()
    {
        Show("Lock", true);
        Show("Indicator", false);
    }

    public void UnLockBoost()
    {
        Show("Lock", false);
        Show("Indicator", true);
    }

    public void ShowPlus(bool show)
    {
        // Looked up once: this runs every frame.
        var plus = _plus.IsAlive() ? _plus : _plus = Child("Indicator/Plus");
        if (plus != null && plus.ActiveSelf != show) plus.SetActive(show);
    }

    /// <summary>The count the label shows.</summary>
    public int BoostCount() =>
        boostCount != null && int.TryParse(boostCount.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    public void OpenBoostShop(BoostType boosType)
    {
        SoundBase.Instance?.PlayOneShot(SoundBase.Instance.click);
        var shop = LM.Window("BoostShop");
        if (shop == null) return;
        shop.SetActive(true);
        shop.GetComponent<IBoostShopView>()?.SetBoost(boosType);
        // Reached only when the shop window exists; otherwise DragBlocked keeps its value.
        LM.DragBlocked = true;
    }
}

/// <summary>What the boost shop window shows for the boost it was opened for; the scene's shop provides it.</summary>
public interface IBoostShopView
{
    void SetBoost(BoostType type);
}
