namespace Glint.Game.Board;

/// <summary>The pieces of one line walk: set membership for the walk, insertion order for the run.</summary>
public sealed class RunTable
{
    private readonly List<Item> _order = new();
    private readonly HashSet<Item> _set = new();

    public int Count => _order.Count;
    public Item this[int i] => _order[i];
    public bool Contains(Item item) => _set.Contains(item);

    public void Add(Item item)
    {
        if (_set.Add(item)) _order.Add(item);
    }

    public void Clear()
    {
        _order.Clear();
        _set.Clear();
    }

    public void AddAllTo(HashSet<Item> into)
    {
        for (int i = 0; i < _order.Count; i++) into.Add(_order[i]);
    }

    public void CopyTo(List<Item> into)
    {
        for (int i = 0; i < _order.Count; i++) into.Add(_order[i]);
    }
}
