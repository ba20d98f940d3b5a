namespace Slipstream.Engine.Objects;

/// <summary>
/// Components receiving one kind of hook, in the order they became live. Removal leaves a hole that is closed at the
/// next commit; additions made while the list is being walked are not visited in that walk.
/// </summary>
internal sealed class HookList
{
    private readonly int _slot;
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;

    public HookList(int slot) => _slot = slot;

    public int Count => _count;

    public Component? this[int index] => _items[index];

    public void Add(Component c)
    {
        if (c.Slots[_slot] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        c.Slots[_slot] = _count;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        int index = c.Slots[_slot];
        if (index < 0) return;
        _items[index] = null;
        c.Slots[_slot] = -1;
        _holes++;
    }

    /// <summary>Closes the holes left by removals, keeping order.</summary>
    public void Commit()
    {
        if (_holes == 0) return;
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            Component? c = _items[read];
            if (c is null) continue;
            c.Slots[_slot] = write;
            _items[write++] = c;
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } c) c.Slots[_slot] = -1;
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }
}
