namespace Engine;

/// <summary>
/// A scene object's components, read through the object. They are held in an array of exactly their number that is
/// replaced, never changed, when one comes or goes: objects get their components once and rarely change them, and
/// a list object with its spare room on each of thousands of objects costs more than the odd copy. A replaced
/// array is also how an enumeration notices a change under it, and it fails as a list's would.
/// </summary>
internal readonly struct ComponentList(SceneObject owner)
{
    Component[] Items => owner.componentArray;

    public int Count => Items.Length;
    public Component this[int index] => Items[index];
    public ReadOnlySpan<Component> AsSpan() => Items;

    public void Add(Component c)
    {
        var old = Items;
        var grown = new Component[old.Length + 1];
        old.CopyTo(grown, 0);
        grown[^1] = c;
        owner.componentArray = grown;
    }

    public bool Remove(Component c)
    {
        var old = Items;
        int i = Array.IndexOf(old, c);
        if (i < 0) return false;
        if (old.Length == 1) { owner.componentArray = []; return true; }
        var shrunk = new Component[old.Length - 1];
        Array.Copy(old, 0, shrunk, 0, i);
        Array.Copy(old, i + 1, shrunk, i, old.Length - i - 1);
        owner.componentArray = shrunk;
        return true;
    }

    public Enumerator GetEnumerator() => new(owner);

    public struct Enumerator
    {
        readonly SceneObject owner;
        readonly Component[] items;
        int index;
        Component? current;

        internal Enumerator(SceneObject owner) { this.owner = owner; items = owner.componentArray; index = -1; current = null; }

        public readonly Component Current => current!;

        public bool MoveNext()
        {
            if (!ReferenceEquals(owner.componentArray, items))
                throw new InvalidOperationException("Collection was modified; enumeration operation may not execute.");
            if (++index < items.Length) { current = items[index]; return true; }
            current = null;
            return false;
        }
    }
}

/// <summary>What <see cref="SceneObject.Components"/> hands out: it follows the object's later changes.</summary>
internal sealed class LiveComponents(SceneObject owner) : IReadOnlyList<Component>
{
    public int Count => owner.componentArray.Length;
    public Component this[int index] => owner.componentArray[index];

    public IEnumerator<Component> GetEnumerator()
    {
        var e = owner.components.GetEnumerator();
        while (e.MoveNext()) yield return e.Current;
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
