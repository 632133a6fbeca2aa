using System.Runtime.CompilerServices;
using Quorvik.Inventory;
using Quorvik.ZephFramework;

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
        // What a question checks, first: the store-wide stamp it was worked out under (0: nothing remembered),
        // its dates, and the two modifier lists of its own.
        public int stamp;
        public DateTime from, until;
        public ListContainer? slotList;
        public List<NEconomyModifier>? slotMods, entryMods;
        public int slotVersion, entryVersion;
        // The save store's change count at which the variables read were last seen to hold their texts.
        public long saveChanges;
        public AnswerSpan inputs;

        public GenericObject? entry;
        public NEconomyModifier? governing;
        public int entryFirst, entryLast;

        public readonly bool EntryAvailable => entryFirst < 0 || entry!.modifiers[entryFirst].available;

        public readonly bool OwnListsHold
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            get =>
            ReferenceEquals(slotList?.modifiers, slotMods) && slotVersion == ListVersion<NEconomyModifier>.Of(slotMods)
            && ReferenceEquals(entry?.modifiers, entryMods) && entryVersion == ListVersion<NEconomyModifier>.Of(entryMods);
        }
    }

    /// <summary>
    /// What every slot of one kind reads beside its own lists: the edit count of windows and conditions, the
    /// trading file's entries and ids, the store's slot ids, per-slot lists and store-wide modifiers. Compared
    /// with what they were on each question (the same few reads for every slot); when one differs the stamp
    /// moves on, which voids every answer remembered under the old one.
    /// </summary>
    sealed class SharedInputs
    {
        public int stamp;
        int edits;
        TradingObject? trading;
        object? entries;
        List<int>? entryIds, slotIds;
        List<ListContainer>? lists;
        List<NEconomyModifier>? store;
        int entriesVersion, entryIdsVersion, slotIdsVersion, listsVersion, storeVersion;

        // Every question passes here, so it is kept small enough to be inlined; a change goes to Take.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Stamp(NStoreObject owner, bool isItem)
        {
            var t = owner.Trading;
            var ids = isItem ? owner.itemIds : owner.servicesIds;
            var l = (isItem ? owner.modifiers : owner.servicesModifiers)?.arrayModifiers;
            var s = owner.storeModifier;
            if (edits == ModifierPick.Edits && ReferenceEquals(trading, t)
                && ReferenceEquals(slotIds, ids) && slotIdsVersion == ListVersion<int>.Of(ids)
                && ReferenceEquals(lists, l) && listsVersion == ListVersion<ListContainer>.Of(l)
                && ReferenceEquals(store, s) && storeVersion == ListVersion<NEconomyModifier>.Of(s)
                && (t is null || EntriesHold(t, isItem)) && stamp != 0)
                return stamp;
            return Take(t, ids, l, s, isItem);
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        int Take(TradingObject? t, List<int>? ids, List<ListContainer>? l, List<NEconomyModifier>? s, bool isItem)
        {
            edits = ModifierPick.Edits;
            trading = t;
            slotIds = ids;
            slotIdsVersion = ListVersion<int>.Of(ids);
            lists = l;
            listsVersion = ListVersion<ListContainer>.Of(l);
            store = s;
            storeVersion = ListVersion<NEconomyModifier>.Of(s);
            entries = t is null ? null : isItem ? t.Products : t.Services;
            entriesVersion = t is null ? -1 : isItem ? ListVersion<ProductObject>.Of(t.Products) : ListVersion<ServiceObject>.Of(t.Services);
            entryIds = t is null ? null : isItem ? t.indexProducts : t.indexServices;
            entryIdsVersion = ListVersion<int>.Of(entryIds);
            if (++stamp == 0) stamp = 1;
            return stamp;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        bool EntriesHold(TradingObject t, bool isItem)
        {
            if (isItem)
                return ReferenceEquals(entries, t.Products) && entriesVersion == ListVersion<ProductObject>.Of(t.Products)
                    && ReferenceEquals(entryIds, t.indexProducts) && entryIdsVersion == ListVersion<int>.Of(t.indexProducts);
            return ReferenceEquals(entries, t.Services) && entriesVersion == ListVersion<ServiceObject>.Of(t.Services)
                && ReferenceEquals(entryIds, t.indexServices) && entryIdsVersion == ListVersion<int>.Of(t.indexServices);
        }
    }

    [NonSerialized] SlotAnswer[]? productAnswers, serviceAnswers;
    [NonSerialized] SharedInputs? productInputs, serviceInputs;
    [NonSerialized] SlotAnswer scratch;

    // The answer remembered for the slot when it still holds, else one worked out now (the slot checked first).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    ref SlotAnswer Answer(int slot, DateTime date, bool isItem)
    {
        var answers = isItem ? productAnswers : serviceAnswers;
        var inputs = isItem ? productInputs : serviceInputs;
        if (answers is not null && inputs is not null && (uint)slot < (uint)answers.Length)
        {
            var stamp = inputs.Stamp(this, isItem);
            ref var a = ref answers[slot];
            // A stamp that held means the slot ids are as they were when the answer was made: the slot exists.
            if (a.stamp == stamp && date >= a.from && date <= a.until && a.OwnListsHold && (a.inputs.Inputs == 0 || VariablesHold(ref a)))
                return ref a;
        }
        return ref AnswerOnFirstSight(slot, date, isItem);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    ref SlotAnswer AnswerOnFirstSight(int slot, DateTime date, bool isItem)
    {
        var ids = isItem ? itemIds : servicesIds;
        if (ids is null || (uint)slot >= (uint)ids.Count)
        {
            scratch = default;
            return ref scratch;
        }
        ref var answers = ref isItem ? ref productAnswers : ref serviceAnswers;
        if (answers is null || answers.Length < ids.Count) Array.Resize(ref answers, Math.Max(ids.Count, 4));
        var stamp = (isItem ? productInputs ??= new() : serviceInputs ??= new()).Stamp(this, isItem);
        ref var a = ref answers[slot];
        if (a.stamp == stamp && date >= a.from && date <= a.until && a.OwnListsHold && VariablesHold(ref a)) return ref a;
        Work(ref a, stamp, ids[slot], slot, date, isItem);
        return ref a;
    }

    // A write anywhere in the save store moves its change count; only then are the variables read looked at.
    static bool VariablesHold(ref SlotAnswer a)
    {
        if (a.inputs.Inputs == 0) return true;
        var changes = SaveController.Changes;
        if (changes == a.saveChanges) return true;
        if (!a.inputs.InputsUnchanged) return false;
        a.saveChanges = changes;
        return true;
    }

    void Work(ref SlotAnswer a, int stamp, int id, int slot, DateTime date, bool isItem)
    {
        a = default;
        // Read before the conditions read their variables, so a write in between is not taken as seen.
        a.saveChanges = SaveController.Changes;
        a.entryFirst = a.entryLast = -1;
        if (Trading is { } trading)
        {
            var position = trading.PositionOf(id, isItem);
            a.entry = position < 0 ? null : isItem ? trading.Products[position] : trading.Services[position];
        }
        a.slotList = SlotList(slot, isItem);
        a.slotMods = a.slotList?.modifiers;
        a.slotVersion = ListVersion<NEconomyModifier>.Of(a.slotMods);
        a.entryMods = a.entry?.modifiers;
        a.entryVersion = ListVersion<NEconomyModifier>.Of(a.entryMods);

        var span = AnswerSpan.Always;
        a.governing = LastApplying(a.slotMods, date, ref span) ?? LastApplying(storeModifier, date, ref span);
        if (a.entryMods is { } own)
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
        a.stamp = !span.Volatile && span.From <= span.Until ? stamp : 0;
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
