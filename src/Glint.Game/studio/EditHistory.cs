namespace Glint.Game.Studio;

/// <summary>
/// The document with its undo and redo: every edit is one step back, a drag of the brush included, however many
/// cells it passed over. Playing the level leaves the history alone.
/// </summary>
public sealed class EditHistory
{
    private readonly List<LevelDocument> _undo = [], _redo = [];
    private bool _inStroke;

    public EditHistory(LevelDocument doc) => Current = doc;

    public LevelDocument Current { get; private set; }

    /// <summary>Counts of the edits, so a window knows when something changed.</summary>
    public int Version { get; private set; }

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    /// <summary>Makes one edit; false (and nothing kept) when it changed nothing.</summary>
    public bool Edit(Action<LevelDocument> change)
    {
        var before = Current.Clone();
        change(Current);
        if (before.Write() == Current.Write() && before.Cols == Current.Cols) return false;
        if (!_inStroke || _strokeStart == null) _undo.Add(before);
        if (_inStroke && _strokeStart == null) _strokeStart = before;
        _redo.Clear();
        Version++;
        return true;
    }

    private LevelDocument? _strokeStart;

    /// <summary>Edits from here to <see cref="EndStroke"/> undo as one.</summary>
    public void BeginStroke()
    {
        _inStroke = true;
        _strokeStart = null;
    }

    public void EndStroke()
    {
        _inStroke = false;
        _strokeStart = null;
    }

    public bool Undo()
    {
        if (_undo.Count == 0) return false;
        EndStroke();
        _redo.Add(Current);
        Current = _undo[^1];
        _undo.RemoveAt(_undo.Count - 1);
        Version++;
        return true;
    }

    public bool Redo()
    {
        if (_redo.Count == 0) return false;
        _undo.Add(Current);
        Current = _redo[^1];
        _redo.RemoveAt(_redo.Count - 1);
        Version++;
        return true;
    }
}
