using Glint.Platform;

namespace Glint.Game.Board;

public sealed partial class Board
{
    // Templates of the board, by resource path (registered in scenes/Templates.Board.cs).
    public string itemPrefab = "Prefabs/Item";
    public string squarePrefab = "Prefabs/Square";
    public string blockPrefab = "Prefabs/Block";
    public string wireBlockPrefab = "Prefabs/WireBlock";
    public string solidBlockPrefab = "Prefabs/SolidBlock";
    public string undesroyableBlockPrefab = "Prefabs/UndestroyableBlock";
    public string thrivingBlockPrefab = "Prefabs/ThrivingBlock";
    public string arrowIngredientsPrefab = "Prefabs/arrow_ingredients";
    public string fiveSecPrefab = "Prefabs/5sec";

    // Pictures of the cells, tiles and outline: set by the scene builder.
    public Sprite? squareSprite;
    public Sprite? squareSprite1;
    public Sprite? outline1;
    public Sprite? outline2;
    public Sprite? outline3;
    public Sprite? doubleBlock;

    /// <summary>Tint of a package's firework per colour index; set by the scene builder.</summary>
    public Color[] effectColors = Array.Empty<Color>();

    /// <summary>The firework tint of a colour; colours without one (bombs, ingredients) stay white.</summary>
    public Color EffectColor(int color) => color >= 0 && color < effectColors.Length ? effectColors[color] : Color.White;

    /// <summary>
    /// Scale of the board node. The camera shows 6.1 × 2 × 720 / 1280 ≈ 6.86 units across; nine cells are
    /// 10.8 units wide at scale 1, so 0.6 makes them 6.48 with a small margin on both sides, and nine rows
    /// (top edge at about y 3.1) stay clear of the top bar (below y ≈ 4.4).
    /// </summary>
    public float boardScale = 0.6f;
}
