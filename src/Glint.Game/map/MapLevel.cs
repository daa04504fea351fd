using System.Globalization;
using System.Numerics;
using Glint.Platform;

namespace Glint.Game.Map;

/// <summary>One level's marker on the map: its number, lock and stars, and how it answers the pointer.</summary>
public sealed class MapLevel : Behaviour
{
    private Vector3 _originalScale = Vector3.One;
    private bool _isScaled;

    public float OverScale = 1.12f;
    public float ClickScale = 0.94f;
    public int Number;
    public bool IsLocked;
    public GameObject? Lock;
    public GameObject? PathPivot;
    public string SceneName = "";
    public int StarsCount;
    public GameObject? StarsHoster, Star1, Star2, Star3;
    public GameObject? SolidStarsHoster, SolidStars0, SolidStars1, SolidStars2, SolidStars3;
    public MapLevelNumber? levelNum;
    /// <summary>Radius of the round area that takes the pointer, in the marker's own units.</summary>
    public float HitRadius = 0.62f;

    /// <summary>How far the padlock swings either way when a locked level is chosen, in the marker's own units.</summary>
    public float ShakeWidth = 0.14f;
    public float ShakeDegrees = 16f;
    /// <summary>The part of the lock that shakes (the padlock on its cover); the whole lock when not set.</summary>
    public GameObject? Padlock;
    public const float ShakeSeconds = 0.45f;

    public bool IsScaled => _isScaled;
    /// <summary>The padlock is swinging after a tap on this locked level.</summary>
    public bool IsShaking { get; private set; }
    public Vector3 OriginalScale => _originalScale;

    protected override void Awake()
    {
        _originalScale = GameObject.LocalScale;
        levelNum?.Show(Number);
    }

    protected override void OnDisable() => RestoreScale();

    public void UpdateState(int starsCount, bool isLocked)
    {
        UpdateStars(starsCount);
        IsLocked = isLocked;
        Lock?.SetActive(isLocked);
    }

    public void UpdateStars(int starsCount)
    {
        StarsCount = starsCount;
        Star1?.SetActive(starsCount > 0);
        Star2?.SetActive(starsCount > 1);
        Star3?.SetActive(starsCount > 2);
        SolidStars0?.SetActive(starsCount == 0);
        SolidStars1?.SetActive(starsCount == 1);
        SolidStars2?.SetActive(starsCount == 2);
        SolidStars3?.SetActive(starsCount == 3);
    }

    /// <summary>Whether a world point lies on the marker.</summary>
    public bool Contains(Vector2 world)
    {
        var p = GameObject.Position;
        float r = HitRadius * MathF.Abs(GameObject.LossyScale.X);
        return Vector2.DistanceSquared(world, new Vector2(p.X, p.Y)) <= r * r;
    }

    /// <summary>A locked level was chosen: its padlock swings to and fro and settles, saying "not yet".</summary>
    public void ShakeLock()
    {
        var node = Padlock ?? Lock;
        if (node == null || Lock?.ActiveSelf != true || IsShaking) return;
        // Reduced motion keeps the answer but makes it a small nudge.
        float width = World.ReducedMotion ? ShakeWidth * 0.3f : ShakeWidth;
        float turn = World.ReducedMotion ? 0f : ShakeDegrees;
        IsShaking = true;
        World.Tweens.Value(node, 0, 1, ShakeSeconds, f =>
            {
                float swing = MathF.Sin(f * MathF.PI * 6) * (1 - f);
                node.AnimOffset = new Vector2(swing * width, 0);
                node.AnimRotation = swing * turn;
            },
            onComplete: () =>
            {
                node.AnimOffset = Vector2.Zero;
                node.AnimRotation = 0;
                IsShaking = false;
            });
    }

    public void PointerEnter() => ScaleBy(OverScale);

    public void PointerDown() => ScaleBy(ClickScale);

    public void PointerExit() => RestoreScale();

    /// <summary>A completed tap: the scale comes back and the map hears which level was chosen.</summary>
    public void PointerUp(LevelsMap map)
    {
        RestoreScale();
        map.OnLevelSelected(Number);
    }

    private void ScaleBy(float k)
    {
        GameObject.LocalScale = _originalScale * k;
        _isScaled = true;
    }

    private void RestoreScale()
    {
        if (!_isScaled || !IsAttached) return;
        GameObject.LocalScale = _originalScale;
        _isScaled = false;
    }
}

/// <summary>
/// A number drawn with one sprite per digit. When first active it reads its level from the node two
/// above it ("Level12" shows 12); the marker may also write its number into it.
/// </summary>
public sealed class MapLevelNumber : Behaviour
{
    /// <summary>Pictures of the digits 0..9, set by the scene.</summary>
    public Sprite?[] Digits = new Sprite?[10];
    /// <summary>The digit slots, left to right, as many as the longest number needs.</summary>
    public SpriteRenderer[] Slots = [];
    /// <summary>Distance between digit centres, in the label's own units.</summary>
    public float Advance = 0.3f;

    public int Value { get; private set; } = -1;

    protected override void Awake()
    {
        var name = GameObject.Parent?.Parent?.Name ?? "";
        if (int.TryParse(name.Replace("Level", "", StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) Show(n);
    }

    public void Show(int number)
    {
        Value = number;
        var text = number.ToString(CultureInfo.InvariantCulture);
        int shown = Math.Min(text.Length, Slots.Length);
        float left = -(shown - 1) * Advance / 2f;
        for (int i = 0; i < Slots.Length; i++)
        {
            var slot = Slots[i];
            slot.Enabled = i < shown;
            if (i >= shown) continue;
            int digit = text[i] - '0';
            slot.Sprite = digit >= 0 && digit <= 9 ? Digits[digit] : null;
            slot.GameObject.LocalPosition = new Vector3(left + (i * Advance), 0, 0);
        }
    }
}

/// <summary>
/// A level button of a plain grid of levels: open when it is the first level or the level before it has
/// a best score; an open one shows its number instead of the lock, then the stars it earned.
/// </summary>
public sealed class Level : Behaviour
{
    public int number;
    public UiText? label;
    public GameObject? lockimage;

    public bool IsOpen { get; private set; }

    protected override void Awake()
    {
        var store = World.Services.Store;
        IsOpen = number == 1 || store.GetInt("Score" + (number - 1).ToString(CultureInfo.InvariantCulture)) > 0;
        if (IsOpen)
        {
            lockimage?.SetActive(false);
            if (label != null) label.Text = number.ToString(CultureInfo.InvariantCulture);
        }
        int stars = store.GetInt(StoredMapProgressManager.GetLevelKey(number));
        for (int i = 1; i <= stars; i++) GameObject.Find("Star" + i.ToString(CultureInfo.InvariantCulture))?.SetActive(true);
    }
}
