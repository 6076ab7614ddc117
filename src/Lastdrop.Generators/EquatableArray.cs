/*
 * Wraps an ImmutableArray, whose own equality compares the backing array's reference, so that the
 * generator's Level and Problem records compare equal when separate runs produce equal contents.
 */
using System.Collections;
using System.Collections.Immutable;

namespace Lastdrop.Generators;

/// <summary>An immutable array compared by its items, so the generator's models cache between edits.</summary>
internal readonly struct EquatableArray<T>(ImmutableArray<T> items) : IEquatable<EquatableArray<T>>, IEnumerable<T>
    where T : IEquatable<T>
{
    readonly ImmutableArray<T> items = items;

    /// <summary>
    /// A default struct skips the constructor and holds an uninitialised array that throws on use;
    /// reading it as empty keeps the other members working.
    /// </summary>
    public ImmutableArray<T> Items => items.IsDefault ? ImmutableArray<T>.Empty : items;
    public int Count => Items.Length;
    public T this[int i] => Items[i];

    public bool Equals(EquatableArray<T> other)
    {
        ImmutableArray<T> a = Items, b = other.Items;
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
            if (!EqualityComparer<T>.Default.Equals(a[i], b[i])) return false;
        return true;
    }
    public override bool Equals(object? obj) => obj is EquatableArray<T> o && Equals(o);

    public override int GetHashCode()
    {
        // Starts from 17 and depends on order, consistent with Equals; default and empty both give
        // 17.
        int h = 17;
        foreach (T item in Items) h = h * 31 + (item?.GetHashCode() ?? 0);
        return h;
    }

    public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)Items).GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
