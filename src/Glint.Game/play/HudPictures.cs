using Glint.Game.Board;
using Glint.Platform;

namespace Glint.Game.Play;

/// <summary>The picture beside the limit: a move (index 0) or a clock (index 1).</summary>
public sealed class MovesLabel : Behaviour
{
    public Sprite?[] sprites = new Sprite?[2];
    private LIMIT _shown = (LIMIT)(-1);

    protected override void OnEnable()
    {
        _shown = (LIMIT)(-1);
        Refresh();
    }

    // A level prepared while the HUD stays up changes the kind of limit without a new showing.
    protected override void Update() => Refresh();

    private void Refresh()
    {
        var lm = LevelManager.THIS;
        var image = GetComponent<UiImage>();
        if (lm == null || image == null || lm.limitType == _shown) return;
        _shown = lm.limitType;
        image.Sprite = sprites[lm.limitType == LIMIT.MOVES ? 0 : 1];
    }
}

/// <summary>The level's backdrop: one picture for every thirty levels.</summary>
public sealed class Background : Behaviour
{
    public Sprite?[] pictures = Array.Empty<Sprite?>();
    private int _level = int.MinValue;

    /// <summary>Levels 1 to 30 use picture 0, 31 to 60 picture 1, and so on; past the last picture they start again.</summary>
    public static int PictureIndex(int level, int pictureCount)
    {
        int i = (int)((level / 30f) - 0.01f);
        if (i < 0) i = 0;
        return pictureCount > 0 ? i % pictureCount : 0;
    }

    protected override void OnEnable()
    {
        _level = int.MinValue;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var lm = LevelManager.THIS;
        var image = GetComponent<UiImage>();
        if (lm == null || image == null || pictures.Length == 0 || lm.currentLevel == _level) return;
        _level = lm.currentLevel;
        image.Sprite = pictures[PictureIndex(_level, pictures.Length)];
    }
}
