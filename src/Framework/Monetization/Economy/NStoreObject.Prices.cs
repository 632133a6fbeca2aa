using Quorvik.Inventory;

// Prices and availability of the store's slots. isItem: a product slot (else a service slot).
public partial class NStoreObject
{
    /// <summary>The position of the last modifier of the slot's own list that applies, or -1.</summary>
    public int Evaluate(int slot, DateTime date, bool isItem) => SlotList(slot, isItem) is { } c ? c.last.Last(c.modifiers, date) : -1;

    /// <summary>The position of the last store-wide modifier that applies, or -1.</summary>
    public int EvaluateStoreModifier(DateTime date) => lastStoreModifier.Last(storeModifier, date);

    /// <summary>The modifier that governs the slot: its own list's, else the store's, else the entry's own.</summary>
    public NEconomyModifier? GetModifier(int slot, DateTime date, bool isItem)
    {
        ref readonly var a = ref Answer(slot, date, isItem);
        if (a.governing is not null) return a.governing;
        return a.entry is not null && a.entryLast >= 0 ? a.entry.modifiers[a.entryLast] : null;
    }

    /// <summary>
    /// The slot is offered: never when its entry is off sale; else as the governing slot or store modifier says;
    /// else as the entry's first applying own modifier says.
    /// </summary>
    public bool IsAvailable(int slot, DateTime date, bool isItem)
    {
        ref readonly var a = ref Answer(slot, date, isItem);
        if (a.entry is null || !a.entry.available) return false;
        return a.governing is { } g ? g.available : a.EntryAvailable;
    }

    /// <summary>The charged price of the slot (0 for a slot that offers nothing).</summary>
    public int getPrice(int slot, DateTime date, bool isItem) => ChargedPrice(slot, date, isItem, out _);

    /// <summary>
    /// The charged price; <paramref name="inRange"/> is false when there is no entry or the price left the 32-bit
    /// range, and a purchase at it must be refused. A governing modifier that takes the entry off sale leaves
    /// the base cost.
    /// </summary>
    public int ChargedPrice(int slot, DateTime date, bool isItem, out bool inRange)
    {
        ref readonly var a = ref Answer(slot, date, isItem);
        if (a.entry is not { } entry)
        {
            inRange = false;
            return 0;
        }
        if (a.governing is { } g)
            return g.available ? Prices.Charged(g, entry.costAmmount, out inRange) : Prices.Clamp(entry.costAmmount, out inRange);
        if (!entry.available || !a.EntryAvailable || a.entryLast < 0) return Prices.Clamp(entry.costAmmount, out inRange);
        return Prices.Charged(entry.modifiers[a.entryLast], entry.costAmmount, out inRange);
    }

    /// <summary>The products offered now, in slot order; slots whose item the player owns are left out.</summary>
    public List<ProductObject> GetAvailableProducts(DateTime date)
    {
        var result = new List<ProductObject>();
        GetAvailableProducts(date, result);
        return result;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the products offered now; nothing is allocated.</summary>
    public void GetAvailableProducts(DateTime date, List<ProductObject> into)
    {
        into.Clear();
        for (int s = 0; s < itemIds.Count; s++)
        {
            ref readonly var a = ref Answer(s, date, true);
            if (a.entry is not ProductObject product) continue;
            if (GetInventoryItem(s) is { } item && OwnedCount.Of(item) > 0) continue;
            if (a.governing is { } g ? g.available : product.available && a.EntryAvailable) into.Add(product);
        }
    }

    /// <summary>The services offered now, in slot order.</summary>
    public List<ServiceObject> GetAvailableServices(DateTime date)
    {
        var result = new List<ServiceObject>();
        for (int s = 0; s < servicesIds.Count; s++)
        {
            ref readonly var a = ref Answer(s, date, false);
            if (a.entry is not ServiceObject service) continue;
            if (a.governing is { } g ? g.available : service.available && a.EntryAvailable) result.Add(service);
        }
        return result;
    }

    // ---------------- what governs a slot, remembered ----------------

    /// <summary>
    /// What decides a slot at a date: its entry, the governing slot or store modifier, and the entry's first and
    /// last applying own modifiers. Remembered per slot for as long as the time windows asked say the same and
    /// nothing was edited, so a screen asking about every slot does not evaluate every list each time; an answer
    /// that rests on save variables stands while they keep their values.
    /// </summary>
    struct SlotAnswer
    {
        public GenericObject? entry;
        public NEconomyModifier? governing;
        public int entryFirst, entryLast;
        public int id, position, edits, slotVersion, storeVersion, entryVersion, idsVersion, entriesVersion;
        public object? entries;
        public ListContainer? slotList;
        public DateTime from, until;
        public AnswerSpan inputs;
        public bool known;

        public readonly bool EntryAvailable => entryFirst < 0 || entry!.modifiers[entryFirst].available;
    }

    [NonSerialized] SlotAnswer[]? productAnswers, serviceAnswers;
    [NonSerialized] SlotAnswer scratch;

    ref SlotAnswer Answer(int slot, DateTime date, bool isItem)
    {
        var ids = isItem ? itemIds : servicesIds;
        if (ids is null || (uint)slot >= (uint)ids.Count)
        {
            scratch = default;
            return ref scratch;
        }
        ref var answers = ref isItem ? ref productAnswers : ref serviceAnswers;
        if (answers is null || answers.Length < ids.Count) Array.Resize(ref answers, Math.Max(ids.Count, 4));
        ref var a = ref answers[slot];
        if (a.known && StillHolds(in a, ids[slot], slot, date, isItem)) return ref a;
        Work(ref a, ids[slot], slot, date, isItem);
        return ref a;
    }

    bool StillHolds(in SlotAnswer a, int id, int slot, DateTime date, bool isItem)
    {
        if (a.edits != ModifierPick.Edits || date < a.from || date > a.until || a.id != id) return false;
        if (!a.inputs.InputsUnchanged) return false;
        // Any change to a list the answer came from (a modifier added, removed or put in another's place) voids it.
        if (a.storeVersion != ListVersion<NEconomyModifier>.Of(storeModifier) || !ReferenceEquals(a.slotList, SlotList(slot, isItem))) return false;
        if (a.slotList is not null && a.slotVersion != ListVersion<NEconomyModifier>.Of(a.slotList.modifiers)) return false;
        var trading = Trading;
        if (trading is null) return a.entries is null;
        if (a.entry is null) return false; // an id that named nothing is looked up again
        if (isItem ? !Still(trading.Products, trading.indexProducts, in a) : !Still(trading.Services, trading.indexServices, in a)) return false;
        return a.entryVersion == ListVersion<NEconomyModifier>.Of(a.entry.modifiers);
    }

    static bool Still<T>(List<T> entries, List<int> ids, in SlotAnswer a) where T : GenericObject =>
        ReferenceEquals(a.entries, entries) && a.entriesVersion == ListVersion<T>.Of(entries) && a.idsVersion == ListVersion<int>.Of(ids);

    void Work(ref SlotAnswer a, int id, int slot, DateTime date, bool isItem)
    {
        a = default;
        a.id = id;
        a.edits = ModifierPick.Edits;
        a.entryFirst = a.entryLast = -1;
        var trading = Trading;
        if (trading is not null)
        {
            a.entries = isItem ? trading.Products : trading.Services;
            a.position = trading.PositionOf(id, isItem);
            a.entry = a.position < 0 ? null : isItem ? trading.Products[a.position] : trading.Services[a.position];
        }
        if (trading is not null)
        {
            a.entriesVersion = isItem ? ListVersion<ProductObject>.Of(trading.Products) : ListVersion<ServiceObject>.Of(trading.Services);
            a.idsVersion = ListVersion<int>.Of(isItem ? trading.indexProducts : trading.indexServices);
        }
        a.slotList = SlotList(slot, isItem);
        a.slotVersion = ListVersion<NEconomyModifier>.Of(a.slotList?.modifiers);
        a.storeVersion = ListVersion<NEconomyModifier>.Of(storeModifier);
        a.entryVersion = ListVersion<NEconomyModifier>.Of(a.entry?.modifiers);

        var span = AnswerSpan.Always;
        a.governing = LastApplying(a.slotList?.modifiers, date, ref span) ?? LastApplying(storeModifier, date, ref span);
        if (a.entry is { modifiers: { } own })
        {
            // The entry's own modifiers count only where nothing governs the slot.
            if (a.governing is null)
            {
                for (int i = own.Count - 1; i >= 0; i--)
                    if (own[i] is { } m && m.Evaluate(date, ref span)) { a.entryLast = i; break; }
                for (int i = 0; i < own.Count; i++)
                    if (own[i] is { } m && m.Evaluate(date, ref span)) { a.entryFirst = i; break; }
            }
        }
        a.from = span.From;
        a.until = span.Until;
        a.inputs = span;
        a.known = !span.Volatile && span.From <= span.Until;
    }

    static NEconomyModifier? LastApplying(List<NEconomyModifier>? list, DateTime date, ref AnswerSpan span)
    {
        if (list is null) return null;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i] is { } m && m.Evaluate(date, ref span)) return m;
        return null;
    }

    ListContainer? SlotList(int slot, bool isItem)
    {
        var lists = (isItem ? modifiers : servicesModifiers)?.arrayModifiers;
        return lists is not null && (uint)slot < (uint)lists.Count ? lists[slot] : null;
    }
}
