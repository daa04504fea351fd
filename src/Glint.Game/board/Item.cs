using System.Numerics;
using Glint.Platform;

namespace Glint.Game;

/// <summary>One piece on the board.</summary>
public sealed partial class Item : Behaviour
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

    public int COLOR;
    public int COLORView;
    public ItemsTypes currentType = ItemsTypes.NONE;
    public ItemsTypes nextType = ItemsTypes.NONE;
    public ItemsTypes debugType = ItemsTypes.NONE;
    public bool falling;
    public bool justCreatedItem;
    public bool appeared;
    public bool destroying;
    public bool animationFinished;

    // the drag in progress
    public bool dragThis;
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

    private static LevelManager LM => LevelManager.THIS;
}
