namespace Glint.Game;

public sealed partial class Square
{
    // Cell predicates, neighbours, new pieces, the step down and breaking layers live here.
    public bool IsNone() => type == SquareTypes.NONE;
    public bool CanGoInto() => false;
    public bool CanGoOut() => false;
    public bool IsHaveDestroybleObstacle() => false;
    public Square? GetNeighborLeft(bool safe = false) => null;
    public Square? GetNeighborRight(bool safe = false) => null;
    public Square? GetNeighborTop(bool safe = false) => null;
    public Square? GetNeighborBottom(bool safe = false) => null;
    public List<Square> GetAllNeghbors() => new();
    public bool IsHaveSolidAbove() => false;
    public Item? GenItem(bool falling = true) => null;
    public void FallOut() { }
    public void DestroyBlock() { }
}
