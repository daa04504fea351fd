using System.Numerics;
using Glint.Platform;

namespace Glint.Game.Board;

/// <summary>One piece on the board.</summary>
public sealed partial class Item : Behaviour, IScaleMotion
{
    public const string TagName = "Item";

    public Sprite[] items = Array.Empty<Sprite>();
    public List<StripedItem> stripedItems = new();
    public Sprite[] packageItems = Array.Empty<Sprite>();
    public Sprite[] bombItems = Array.Empty<Sprite>();
    public Sprite[] ingredientItems = Array.Empty<Sprite>();
    public SpriteRenderer sprRenderer = null!;
    public Animator anim = null!;
    public Square square = null!;

    /// <summary>The board this piece belongs to, handed over when it is made.</summary>
    public Board board = null!;

    private int _color;

    public int COLOR
    {
        get => _color;
        set { if (_color != value) { _color = value; Square.Changes++; } }
    }
    /// <summary>The colour as shown; the colour itself.</summary>
    public int COLORView => COLOR;
    public ItemsTypes nextType = ItemsTypes.NONE;
    public bool falling;
    public bool justCreatedItem;
    public bool appeared;
    public bool destroying;
    public bool animationFinished;

    // the drag in progress
    public Vector3 mousePos;
    public Vector3 deltaPos;
    public Vector3 switchDirection;
    public Square? neighborSquare;
    public Item? switchItem;

    public float xScale;
    public float yScale;

    public int color
    {
        get => COLOR;
        set => COLOR = value;
    }


    // A piece has something to do each frame only while its kind strays from the mirrored one or a drag of the
    // pointer is live; the state that decides it goes through these, so a still piece is never called.
    private ItemsTypes _currentType = ItemsTypes.NONE, _debugType = ItemsTypes.NONE;
    private bool _dragThis, _heldByKeys, _kindChangePending;

    public Item() => WantsUpdate = false;

    public ItemsTypes currentType
    {
        get => _currentType;
        set
        {
            if (_currentType != value) Square.Changes++;
            _currentType = value;
            Watch();
        }
    }

    public ItemsTypes debugType
    {
        get => _debugType;
        set { _debugType = value; Watch(); }
    }

    public bool dragThis
    {
        get => _dragThis;
        set { _dragThis = value; Watch(); }
    }

    /// <summary>Held by the keyboard's cursor: the drag waits for a key, not for the pointer.</summary>
    public bool heldByKeys
    {
        get => _heldByKeys;
        set { _heldByKeys = value; Watch(); }
    }

    private bool KindChangePending
    {
        get => _kindChangePending;
        set { _kindChangePending = value; Watch(); }
    }

    private bool KindStrays => _currentType != ItemsTypes.INGREDIENT && _currentType != _debugType && !_kindChangePending;

    private bool DragFollowsPointer => _dragThis && !_heldByKeys;

    private void Watch() => WantsUpdate = KindStrays || DragFollowsPointer;
}
