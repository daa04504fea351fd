using System.Numerics;
using Glint.Game.Board;
using Glint.Game.Play;
using Glint.Platform;

namespace Glint.Game.Map;

/// <summary>
/// The keyboard and the pad on the map: a direction steps to the next or previous level marker (up and right
/// forward, down and left back) and glides the map along to it; Enter or A opens its pre-play menu as a tap would.
/// </summary>
public sealed class MapKeys : Behaviour
{
    private const float Glide = 8f;
    private MapLevel? _shown;
    private Vector2? _target;
    // Whether the marker was locked when the keys stepped onto it (a locked marker can be looked at on purpose).
    private bool _chosenLocked;

    public LevelsMap? Map { get; set; }

    /// <summary>The level the keys stand on, or 0 until a key was used.</summary>
    public int Level { get; private set; }

    protected override void Update()
    {
        var map = Map;
        var lm = LevelManager.THIS;
        if (map == null || lm == null) return;
        var input = World.Input;
        // The mouse takes over from the keys, and a marker that closed under the ring (another player signed in with
        // less progress) is no place to stay: either way the ring goes until the next arrow, which starts from the pin.
        if (Level > 0 && (input.PrimaryDown || (!_chosenLocked && map.GetLevel(Level)?.IsLocked != false))) Leave();
        if (lm.gameStatus != GameState.Map || WindowOpen(lm)) return;
        var (dx, dy) = NavKeys.Direction(input);
        int step = dx > 0 || dy < 0 ? 1 : dx < 0 || dy > 0 ? -1 : 0;
        if (input.PrimaryDown) _target = null;
        if (step != 0)
        {
            var levels = map.GetMapLevels();
            if (levels.Count == 0) return;
            int from = Level > 0 ? Level : map.CharacterLevel?.Number ?? Math.Max(1, LevelsMap.maxNumb);
            int to = Level > 0 ? Math.Clamp(from + step, 1, levels.Count) : from;
            MoveTo(map, to);
        }
        else if (Level > 0 && World.Ui.Focused == null && NavKeys.Press(input)) map.OnLevelSelected(Level);
        Follow(map);
    }

    private void Leave()
    {
        _shown?.PointerExit();
        _shown = null;
        _target = null;
        Level = 0;
    }

    private void MoveTo(LevelsMap map, int level)
    {
        var marker = map.GetLevel(level);
        if (marker == null) return;
        Level = level;
        _chosenLocked = marker.IsLocked;
        if (_shown != marker)
        {
            _shown?.PointerExit();
            _shown = marker;
            marker.PointerEnter();
        }
        var p = marker.GameObject.Position;
        _target = new Vector2(p.X, p.Y);
    }

    // Eases the map towards the chosen marker; a drag of the map takes over.
    private void Follow(LevelsMap map)
    {
        var cam = map.MapCamera;
        if (_target is not { } target || cam == null) return;
        var now = cam.GameObject.Position;
        var at = new Vector2(now.X, now.Y);
        float k = 1f - MathF.Exp(-Glide * World.Time.UnscaledDeltaTime);
        var next = Vector2.Lerp(at, target, k);
        cam.SetPosition(next);
        if (Vector2.Distance(next, target) < 0.01f || cam.GameObject.Position.Y == now.Y && next != at && Vector2.Distance(at, target) < 0.5f) _target = null;
    }

    private static bool WindowOpen(LevelManager lm)
    {
        var windows = lm.CanvasGlobal.Children;
        for (int i = 0; i < windows.Count; i++)
            if (windows[i].ActiveSelf) return true;
        return false;
    }
}
