using System.Collections;
using System.Globalization;
using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Platform;

namespace Glint.Game.Map;

/// <summary>The goal icon under a level marker of the map: one picture per goal, and one for timed levels.</summary>
public sealed class MapTargetIcon : Behaviour
{
    /// <summary>
    /// Indexed by the number of the Target value; index 4 is the picture for timed levels.
    /// </summary>
    public Sprite?[] targetSprite = new Sprite?[5];
    public int num;
    public Target tar = Target.SCORE;
    public LIMIT limitType = LIMIT.MOVES;
    public SpriteRenderer? image;
    public UiImage? uiImage;

    protected override void OnEnable() => StartCoroutine(Refresh());

    private IEnumerator Refresh()
    {
        var parent = GameObject.Parent?.Name ?? "";
        // A parent named "Level12" gives 12; a missing parent or a name that is not a number sets
        // num to 0.
        int.TryParse(parent.Replace("Level", "", StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture, out num);
        LoadLevel(num);
        yield return new WaitForSeconds(0.1f);
        // Chosen after the wait, so a change to tar or limitType in the meantime still counts; a
        // time limit outranks the goal.
        var sprite = limitType == LIMIT.TIME ? targetSprite[4] : targetSprite[(int)tar];
        if (image != null) image.Sprite = sprite;
        if (uiImage != null) uiImage.Sprite = sprite;
    }

    /// <summary>Reads only the goal and the kind of limit of level n; a missing level sets nothing.</summary>
    public void LoadLevel(int n)
    {
        var text = World.Services.Resources.Load(LevelManager.LevelResourcePath(n));
        if (text == null) return;
        // A byte-order mark is not part of the first line, as for the level reader.
        foreach (var line in text.TrimStart('\uFEFF').Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.StartsWith("MODE", StringComparison.Ordinal))
            {
                // The level reader refuses a goal that does not exist; the icon shows the score goal for one.
                if (int.TryParse(line["MODE".Length..].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var m)) tar = Enum.IsDefined((Target)m) ? (Target)m : Target.SCORE;
            }
            else if (line.StartsWith("LIMIT", StringComparison.Ordinal))
            {
                var first = line["LIMIT".Length..].Trim().Split('/', StringSplitOptions.RemoveEmptyEntries);
                if (first.Length > 0 && int.TryParse(first[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) limitType = Enum.IsDefined((LIMIT)l) ? (LIMIT)l : LIMIT.MOVES;
            }
        }
    }
}

/// <summary>Keeps an empty handler on all eight level events while enabled.</summary>
public sealed class EventsListener : Behaviour
{
    private static void Nothing() { }

    protected override void OnEnable()
    {
        LevelManager.OnMapState += Nothing;
        LevelManager.OnEnterGame += Nothing;
        LevelManager.OnLevelLoaded += Nothing;
        LevelManager.OnMenuPlay += Nothing;
        LevelManager.OnMenuComplete += Nothing;
        LevelManager.OnStartPlay += Nothing;
        LevelManager.OnWin += Nothing;
        LevelManager.OnLose += Nothing;
    }

    /// <summary>
    /// Must mirror OnEnable, or handlers pile up on the static events with each enabling.
    /// </summary>
    protected override void OnDisable()
    {
        LevelManager.OnMapState -= Nothing;
        LevelManager.OnEnterGame -= Nothing;
        LevelManager.OnLevelLoaded -= Nothing;
        LevelManager.OnMenuPlay -= Nothing;
        LevelManager.OnMenuComplete -= Nothing;
        LevelManager.OnStartPlay -= Nothing;
        LevelManager.OnWin -= Nothing;
        LevelManager.OnLose -= Nothing;
    }
}
