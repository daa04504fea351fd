namespace Glint.Game;

public sealed partial class Square
{
    // The line walk and the line search around one cell live here.
    public List<Item> FindMatchesAround(FindSeparating separating = FindSeparating.NONE, int matches = 3, object? countedSquaresGlobal = null) => new();
}
