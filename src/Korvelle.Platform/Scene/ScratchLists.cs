namespace Korvelle.Platform.Scene;

/// <summary>
/// Lists lent out for one walk or one pass and handed back after it. A walk that calls game code may start another
/// walk before it ends, so one shared list would not do; these keep the scene's frames free of garbage.
/// </summary>
internal sealed class ScratchLists<T>
{
    readonly Stack<List<T>> _free = new();

    public List<T> Rent() => _free.Count > 0 ? _free.Pop() : new List<T>();

    public void Return(List<T> list)
    {
        list.Clear();
        _free.Push(list);
    }
}
