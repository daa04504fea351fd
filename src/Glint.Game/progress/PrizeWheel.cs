using System.Globalization;
using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Platform;

namespace Glint.Game.Progress;

/// <summary>
/// The prize wheel of eight slots. A spin picks its slot with the seeded random source at once, then turns
/// the wheel several times with an easing-out deceleration so it comes to rest with that slot at the top.
/// </summary>
public sealed class PrizeWheel : Behaviour
{
    public const int Slots = 8;
    public const float SlotDegrees = 360f / Slots;

    public float SpinSeconds = 4f;
    public int FullTurns = 5;

    /// <summary>The wheel's turn in degrees; slot i sits at the top when it is i × 45 (modulo 360).</summary>
    public float Angle;
    public bool Spinning { get; private set; }
    public int TargetSlot { get; private set; } = -1;

    /// <summary>The wheel has stopped on this slot.</summary>
    public event Action<int>? Stopped;

    private float _from, _to, _elapsed;

    public void Spin()
    {
        if (Spinning) return;
        TargetSlot = World.Services.Random.Range(0, Slots);
        _from = Angle % 360f;
        _to = FullTurns * 360f + TargetSlot * SlotDegrees;
        _elapsed = 0;
        Spinning = true;
    }

    /// <summary>Drops a spin that has not been played out; nothing is won.</summary>
    public void CancelSpin()
    {
        Spinning = false;
        TargetSlot = -1;
    }

    /// <summary>Ends a turn at once on its slot, as if it had run its course.</summary>
    public void StopNow()
    {
        if (!Spinning) return;
        _elapsed = SpinSeconds;
        Settle();
    }

    protected override void Update()
    {
        if (!Spinning) return;
        _elapsed += World.Time.UnscaledDeltaTime;
        float t = SpinSeconds <= 0 ? 1 : Math.Min(1f, _elapsed / SpinSeconds);
        Angle = _from + (_to - _from) * Easing.Apply(Ease.EaseOutQuart, t);
        GameObject.LocalRotation = -Angle;
        if (t < 1) return;
        Settle();
    }

    private void Settle()
    {
        Spinning = false;
        Angle = TargetSlot * SlotDegrees;
        GameObject.LocalRotation = -Angle;
        Stopped?.Invoke(TargetSlot);
    }
}

/// <summary>The reward game's own rules: a spin costs one ticket; tickets cost 20 gems each.</summary>
public sealed class MiniGame_Controller : Behaviour
{
    public const int TicketPrice = 20;

    public PrizeWheel? wheel;
    /// <summary>The controller takes spins only in its playing state.</summary>
    public bool playing = true;

    public event Action? SpinStarted;
    public event Action? ShouldBuyCurrency;

    /// <summary>The spin button: one ticket turns the wheel; without one the player is asked to buy.</summary>
    public void ValidateRound()
    {
        if (!playing)
        {
            wheel?.CancelSpin();
            return;
        }
        if (wheel?.Spinning == true) return;
        if (InitScript.Tickets > 0)
        {
            InitScript.Instance!.SpendTickets(1);
            SpinStarted?.Invoke();
            wheel?.Spin();
        }
        else ShouldBuyCurrency?.Invoke();
    }

    /// <summary>Buys tickets with gems; too few gems open the gem shop in place of the ticket popup.</summary>
    public void AddTickets(int count)
    {
        if (InitScript.Gems >= TicketPrice * count)
        {
            InitScript.Instance!.SpendGems(TicketPrice * count);
            InitScript.Instance.AddTickets(count);
            return;
        }
        Log.Info("Open Diamond InAPP");
        var lm = LevelManager.THIS;
        lm.ShowWindow("BuyTicketsPopup", false);
        lm.ShowWindow("GemsShop");
    }

    /// <summary>Shows <paramref name="node"/> (the buy prompt) once the last ticket is spent.</summary>
    public void UpdateAfterSpin(GameObject node)
    {
        if (InitScript.Tickets <= 0) node.SetActive(true);
    }
}

/// <summary>The wheel's eight prizes: what the stopped slot shows and what the claim button pays.</summary>
public sealed class Example_3Rewards : Behaviour
{
    /// <summary>What each slot pays: a boost, or gems when the boost is None.</summary>
    public static readonly (BoostType boost, int gems)[] Payouts =
    {
        (BoostType.Bomb, 0), (BoostType.None, 60), (BoostType.Colorful_bomb, 0), (BoostType.Random_color, 0),
        (BoostType.None, 100), (BoostType.Packages, 0), (BoostType.None, 40), (BoostType.Hand, 0),
    };

    public PrizeWheel? _Game;
    public event Action<string>? _OnResult;
    public GameObject[] spinRewardImage = Array.Empty<GameObject>();
    public UiImage? icon;
    public int rewardValue = -1;

    protected override void OnEnable()
    {
        if (_Game != null) _Game.Stopped += CollectReward;
    }

    protected override void OnDisable()
    {
        if (_Game != null) _Game.Stopped -= CollectReward;
    }

    public static string SlotName(int index) => index is >= 0 and < PrizeWheel.Slots
        ? Payouts[index].boost == BoostType.None
            ? Payouts[index].gems.ToString(CultureInfo.InvariantCulture) + " gems"
            : Payouts[index].boost.ToString()
        : "";

    /// <summary>The wheel stopped on a slot: remember it and show its picture.</summary>
    public void CollectReward(int Index)
    {
        rewardValue = Index;
        _OnResult?.Invoke(string.Format(CultureInfo.InvariantCulture, "{0}({1})", Index, SlotName(Index)));
        if (icon != null && Index >= 0 && Index < spinRewardImage.Length)
            icon.Sprite = spinRewardImage[Index].GetComponent<UiImage>()?.Sprite;
    }

    /// <summary>The claim button: pays the remembered slot once.</summary>
    public void OnClaimBtn()
    {
        int index = rewardValue;
        // A prize is paid once: a second press of the claim button pays nothing.
        rewardValue = -1;
        if (index is < 0 or >= PrizeWheel.Slots) return;
        var (boost, gems) = Payouts[index];
        if (boost != BoostType.None) InitScript.Instance!.BuyBoost(boost, 0, 1);
        else InitScript.Instance!.AddGems(gems);
    }
}
