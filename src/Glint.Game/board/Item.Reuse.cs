using System.Numerics;
using Glint.Platform;

namespace Glint.Game.Board;

public sealed partial class Item
{
    /// <summary>
    /// Which life of the object this is: a piece destroyed comes back as another piece with the next number. Whoever
    /// keeps a piece beyond the moment (a hint, the win show's list) keeps its life with it, to tell it from its successor.
    /// </summary>
    public int Life { get; private set; }

    /// <summary>True while this is the same live piece as the one met in that life.</summary>
    public bool IsAliveIn(int life) => this.IsAlive() && Life == life;

    /// <summary>
    /// Puts every field of the piece back as a new piece has it, for a destroyed piece that comes back as a new one.
    /// Its picture tables and its renderer and animator are the template's and stay. A field added to the piece
    /// belongs here too.
    /// </summary>
    /// <summary>The piece's kind in that life: its kind now, or the kind it ended the life before with.</summary>
    public ItemsTypes KindInLife(int life) => life == Life ? _currentType : life == Life - 1 ? _kindAtEnd : ItemsTypes.NONE;

    private ItemsTypes _kindAtEnd;

    public void ResetForReuse()
    {
        _kindAtEnd = _currentType;
        Life++;
        Square.Changes++;
        square = null!;
        COLOR = 0;
        nextType = ItemsTypes.NONE;
        falling = false;
        justCreatedItem = false;
        appeared = false;
        destroying = false;
        animationFinished = false;
        mousePos = Vector3.Zero;
        deltaPos = Vector3.Zero;
        switchDirection = Vector3.Zero;
        neighborSquare = null;
        switchItem = null;
        xScale = 0;
        yScale = 0;
        _currentType = ItemsTypes.NONE;
        _debugType = ItemsTypes.NONE;
        _dragThis = false;
        _heldByKeys = false;
        _kindChangePending = false;
        _colorChosen = false;
        _kindFixed = false;
        _started = false;
        _gliding = false;
        _idleOn = false;
        backMove = false;
        startTime = 0;
        startPos = Vector3.Zero;
        speed = 5;
        distCovered = 0;
        // The idle generation goes on counting: a motion of the piece's last life must not match it again.
        Watch();
    }
}
