using System.Globalization;
using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Platform;

namespace Glint.Game.Progress;

/// <summary>One boost as the shop sells it: its picture, what it does, and three packs with their gem prices.</summary>
public sealed class BoostProduct
{
    public Sprite? icon;
    public string description = "";
    public int[] count = new int[3];
    public int[] GemPrices = new int[3];
}

/// <summary>The boost shop window: one boost on sale in three packs, bought with gems.</summary>
public sealed class BoostShop : Behaviour, IBoostShopView
{
    public const int Packs = 3;

    public UiImage? icon;
    public UiText? description;
    public BoostType boostType = BoostType.ExtraMoves;
    /// <summary>Indexed by the numeric value of <see cref="BoostType"/>.</summary>
    public List<BoostProduct> boostProducts = new();

    /// <summary>Raised as the shop opens for a boost, so the window can name it.</summary>
    public event Action<BoostType>? Opened;

    public static string PackPath(int k) => "Image/BuyBoost" + k.ToString(CultureInfo.InvariantCulture);

    private BoostProduct? Product => (int)boostType >= 0 && (int)boostType < boostProducts.Count ? boostProducts[(int)boostType] : null;

    /// <summary>Opens the shop for one boost and writes each pack's size and price on its button.</summary>
    public void SetBoost(BoostType type)
    {
        boostType = type;
        GameObject.SetActive(true);
        var p = Product;
        if (p == null)
        {
            Log.Warning($"the boost shop has no product for {type}");
            return;
        }
        if (icon != null) icon.Sprite = p.icon;
        description?.Say(p.description);
        for (int k = 1; k <= Packs; k++)
        {
            var pack = GameObject.Find(PackPath(k));
            if (pack == null) continue;
            pack.Find("Count")?.GetComponent<UiText>()?.Say("boostshop.count", p.count[k - 1]);
            SetLabel(pack, "Price", p.GemPrices[k - 1].ToString(CultureInfo.InvariantCulture));
        }
        // Last, so the scene can dress what was written.
        Opened?.Invoke(type);
    }

    private static void SetLabel(GameObject pack, string name, string text)
    {
        var label = pack.Find(name)?.GetComponent<UiText>();
        if (label != null) label.Text = text;
    }

    /// <summary>
    /// A pack button: the sale takes the pack's numbers from the product the labels were written from, so
    /// what is charged is what was shown, never a reading of the caption.
    /// </summary>
    public void BuyBoost(GameObject button)
    {
        var p = Product;
        int k = PackIndex(button);
        if (p == null || k < 0) return;
        GameObject.GetComponent<AnimationManager>()?.BuyBoost(boostType, p.GemPrices[k], p.count[k]);
    }

    private int PackIndex(GameObject button)
    {
        for (int k = 1; k <= Packs; k++)
            if (GameObject.Find(PackPath(k)) == button) return k - 1;
        return -1;
    }
}

/// <summary>
/// The life shop window and the one price of a life: the refill costs <see cref="GemsPerLife"/> for each missing
/// life, which the window writes into its price label whenever it is shown and the refill button charges.
/// </summary>
public sealed class LifeShop : Behaviour
{
    /// <summary>Gems each missing life costs.</summary>
    public const int GemsPerLife = 20;

    /// <summary>The price shown: that of the missing lives when the window was last shown (five of them to begin with).</summary>
    public int CostIfRefill = 5 * GemsPerLife;

    /// <summary>What refilling the missing lives of this record costs now.</summary>
    public static int RefillCost(InitScript record) => (record.CapOfLife - InitScript.lifes) * GemsPerLife;

    protected override void OnEnable()
    {
        if (InitScript.Instance is { } record) CostIfRefill = RefillCost(record);
        var label = GameObject.Find("Image/BuyLife/Price")?.GetComponent<UiText>();
        if (label != null) label.Text = CostIfRefill.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The reward notice: shows which kind of reward was just granted.</summary>
public sealed class Reward : Behaviour
{
    public Sprite?[] sprites = Array.Empty<Sprite?>();
    public UiImage? icon;

    /// <summary>The line under the picture that says how much was paid ("+20 gems").</summary>
    public UiText? amount;

    public void SetIconSprite(int i)
    {
        if (icon != null && i >= 0 && i < sprites.Length) icon.Sprite = sprites[i];
    }

    /// <summary>Says how much the reward paid: the text of <paramref name="key"/> with the amount.</summary>
    public void SetAmount(string key, int value) => amount?.Say(key, value);

    protected override void OnDisable() => amount?.Show("");
}
