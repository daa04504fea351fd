/*
 * Runs the script lines that start with "studio": they open a level document, edit it, save it,
 * play it in this script's game or estimate it over many games. StudioLine dispatches on the verb
 * and hands opening to OpenStudio, while TakeStudioDoor opens a blank 9 by 9 level when the menu
 * has asked for one. Both openers put their session in _studio, which the other verbs work on, so
 * a script must open a studio before using them.
 */
using Glint.Desktop.Tools.Studio;
using Glint.Game.Play;
using Glint.Game.Studio;
using Glint.Platform;

namespace Glint.Desktop.Tools;

// The studio's lines: the level is drawn and judged as in the window, and played in this script's game.
public sealed partial class ScenarioRunner
{
    private static readonly TimeSpan EstimateWait = TimeSpan.FromMinutes(20);
    /// <summary>
    /// Null until a studio is opened; an opener disposes the session held here before putting its
    /// own in place.
    /// </summary>
    private StudioSession? _studio;

    /// <summary>
    /// Returns true once the line is carried out and false for a verb it does not know,
    /// "studio-foo" included, so the caller can go on. A bad line throws with its number n.
    /// </summary>
    private bool StudioLine(string verb, string[] parts, string line, int n)
    {
        if (!verb.StartsWith("studio", StringComparison.Ordinal)) return false;
        // The cases below use _studio! on the strength of this list, so a new verb that needs a
        // session must be added here too.
        if (verb != "studio" && _studio == null && verb is "studio-paint" or "studio-set" or "studio-undo" or "studio-redo" or "studio-save" or "studio-play" or "studio-estimate")
            throw new ScenarioException(n, $"{verb} needs an open studio (\"studio N|FILE|new C R\")");
        double now = _host.World.Time.UnscaledTime;
        switch (verb)
        {
            case "studio":
                OpenStudio(parts, line, n);
                return true;
            case "studio-paint":
                Need(parts, 4, n, "studio-paint C R CODE");
                int c = Int(parts[1], n), r = Int(parts[2], n);
                if (!_studio!.Doc.Contains(c, r)) throw new ScenarioException(n, $"the level has no cell at column {c}, row {r} ({_studio.Doc.Cols} × {_studio.Doc.Rows})");
                _studio.Edit(d => d.Paint(c, r, parts[3]), now);
                return true;
            case "studio-set":
                // Cut from the raw line, not from parts, because keyword lines contain spaces:
                // "studio-set COLOR LIMIT 4" gives "COLOR LIMIT 4". This relies on the line
                // starting with the verb.
                var set = line["studio-set".Length..].Trim();
                if (LevelDocument.KeywordOf(set) == null)
                    throw new ScenarioException(n, $"not a keyword line (MODE, SIZE, LIMIT, COLOR LIMIT, STARS, COLLECT COUNT, COLLECT ITEMS): \"{set}\"");
                _studio!.Edit(d => d.Set(set), now);
                return true;
            case "studio-undo":
                Need(parts, 1, n, "studio-undo");
                _studio!.Undo(now);
                return true;
            case "studio-redo":
                Need(parts, 1, n, "studio-redo");
                _studio!.Redo(now);
                return true;
            case "studio-save":
                try { _studio!.Save(parts.Length > 1 ? line["studio-save".Length..].Trim() : null); }
                catch (StudioException ex) { throw new ScenarioException(n, ex.Message); }
                return true;
            case "studio-play":
                Need(parts, 1, n, "studio-play");
                if (_studio!.Errors.Count > 0) throw new ScenarioException(n, $"the level cannot be played: {_studio.Errors[0].Reason}");
                // The document's current text, unsaved edits included, must be in the slot before
                // StartLevel starts that slot.
                World.Services.Resources.Set(LevelManager.LevelResourcePath(ScriptLevelSlot), _studio.Doc.Write());
                StartLevel(ScriptLevelSlot, n, _studio.File ?? "the studio's level");
                return true;
            case "studio-estimate":
                Need(parts, 2, n, "studio-estimate G");
                int games = Int(parts[1], n);
                if (games < 1 || games > 100000) throw new ScenarioException(n, $"games must be 1 to 100000, not {games}");
                try { _studio!.StartEstimate(games); }
                catch (StudioException ex) { throw new ScenarioException(n, ex.Message); }
                // Blocks until the count is reached or EstimateWait runs out. The failure is no
                // ScenarioException, so the message carries the line number itself.
                if (!_studio.WaitForEstimate(games, EstimateWait))
                    throw new InvalidOperationException($"line {n}: the estimate did not reach {games} games: {_studio.Estimate?.failure ?? "timed out"}");
                return true;
            default:
                return false;
        }
    }

    // The main menu's "Level studio" opens a new level that saves into the player's own levels.
    private void TakeStudioDoor()
    {
        // A world without a door gives null, which also differs from true and leaves the open
        // session alone.
        if (StudioDoor.Of(World)?.TakeRequest() != true) return;
        _studio?.Dispose();
        var folder = Path.Combine(_dataDir ?? Path.Combine(Path.GetTempPath(), "glint-studio"), "levels");
        _studio = new StudioSession(LevelDocument.New(9, 9), null, folder, 0, _seed);
    }

    private void OpenStudio(string[] parts, string line, int n)
    {
        var folder = Path.Combine(_contentRoot ?? ".", "levels");
        _studio?.Dispose();
        if (parts.Length >= 2 && parts[1] == "new")
        {
            Need(parts, 4, n, "studio new C R");
            int c = Int(parts[2], n), r = Int(parts[3], n);
            if (c is < 1 or > LevelDocument.MaxSide || r is < 1 or > LevelDocument.MaxSide)
                throw new ScenarioException(n, $"a board is 1 to {LevelDocument.MaxSide} cells each way, not {c} × {r}");
            var doc = LevelDocument.New(c, r);
            _studio = new StudioSession(doc, null, folder, 0, _seed);
            return;
        }
        // "new" was taken above, so a level file of exactly that name needs a path such as ./new.
        if (parts.Length < 2) throw new ScenarioException(n, "usage: studio N|FILE|new C R");
        try { _studio = StudioSession.Open(line["studio".Length..].Trim(), folder, _seed); }
        catch (StudioException ex) { throw new ScenarioException(n, ex.Message); }
    }
}
