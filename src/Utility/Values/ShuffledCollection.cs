using Engine;

namespace Ostra_Framework;

/// <summary>
/// A shuffle bag: hands out every element once per cycle in random order and reshuffles when a cycle is used up.
/// With <c>preventShuffleStartsWithLastElement</c> a new cycle never starts with the element that ended the last
/// one (elements equal to it count as that element; a one-element bag has no other choice and repeats it).
/// The bag made from a list keeps using that list: callers must not change it.
/// </summary>
public class ShuffledCollection<T>
{
    readonly List<T> elements;
    int currentShuffleListIndex;
    T lastReturnedElement = default!;
    readonly bool preventShuffleStartsWithLastElement;

    /// <summary>The current cycle's order.</summary>
    public List<T> List { get; private set; } = null!;

    /// <summary>Elements not yet handed out in this cycle.</summary>
    public int LeftElements => elements.Count - currentShuffleListIndex;

    public ShuffledCollection(T[] array, bool preventShuffleStartsWithLastElement = false)
        : this(new List<T>(array ?? throw new ArgumentNullException(nameof(array))), preventShuffleStartsWithLastElement) { }

    public ShuffledCollection(List<T> list, bool preventShuffleStartsWithLastElement = false)
    {
        elements = list ?? throw new ArgumentNullException(nameof(list));
        this.preventShuffleStartsWithLastElement = preventShuffleStartsWithLastElement;
        Shuffle();
    }

    /// <summary>The next element; a bag without elements throws <see cref="ArgumentOutOfRangeException"/>.</summary>
    public T GetNextElement()
    {
        if (currentShuffleListIndex == elements.Count)
        {
            Shuffle();
            currentShuffleListIndex = 0;
        }
        var element = List[currentShuffleListIndex];
        lastReturnedElement = element;
        currentShuffleListIndex++;
        return element;
    }

    void Shuffle()
    {
        var working = new List<T>(elements);
        List ??= new List<T>(elements.Count);
        List.Clear();
        int count = elements.Count;
        for (int i = 0; i < count; i++)
        {
            int index = Rng.Range(0, working.Count);
            if (i == 0 && preventShuffleStartsWithLastElement && lastReturnedElement is not null
                && working.Count > 1 && index == working.IndexOf(lastReturnedElement))
            {
                // With one element left there is no other index to draw: redrawing would never end.
                int first = index;
                do index = Rng.Range(0, working.Count); while (index == first);
            }
            List.Add(working[index]);
            working.RemoveAt(index);
        }
    }
}
