using Engine;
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
        return Answer(slot, date, isItem).priceBy;
    }

    // The three questions a store screen asks of every slot first try the remembered answer with nothing else in
    // the way (the work of a first sight is a call of its own), since a screen asks them of every slot each time.

    /// <summary>
    /// The slot is offered: never when its entry is off sale; else as the governing slot or store modifier says;
    /// else as the entry's first applying own modifier says.
    /// </summary>
    public bool IsAvailable(int slot, DateTime date, bool isItem)
    {
        ref readonly var a = ref Remembered(slot, date, isItem);
        return Unsafe.IsNullRef(in a) ? OfferedOnFirstSight(slot, date, isItem) : Offered(in a);
    }

    /// <summary>The charged price of the slot (0 for a slot that offers nothing).</summary>
    public int getPrice(int slot, DateTime date, bool isItem)
    {
        ref readonly var a = ref Remembered(slot, date, isItem);
        return Unsafe.IsNullRef(in a) ? PriceOnFirstSight(slot, date, isItem) : Price(in a, out _);
    }

    /// <summary>
    /// The charged price; <paramref name="inRange"/> is false when there is no entry or the price left the 32-bit
    /// range, and a purchase at it must be refused. A governing modifier that takes the entry off sale leaves
    /// the base cost.
    /// </summary>
    public int ChargedPrice(int slot, DateTime date, bool isItem, out bool inRange)
    {
        ref readonly var a = ref Remembered(slot, date, isItem);
        return Unsafe.IsNullRef(in a) ? PriceOnFirstSight(slot, date, isItem, out inRange) : Price(in a, out inRange);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    bool OfferedOnFirstSight(int slot, DateTime date, bool isItem) => Offered(in AnswerOnFirstSight(slot, date, isItem));

    // Without an out argument, so that the question asked most keeps nothing of its own in memory.
    [MethodImpl(MethodImplOptions.NoInlining)]
    int PriceOnFirstSight(int slot, DateTime date, bool isItem) => Price(in AnswerOnFirstSight(slot, date, isItem), out _);

    [MethodImpl(MethodImplOptions.NoInlining)]
    int PriceOnFirstSight(int slot, DateTime date, bool isItem, out bool inRange) => Price(in AnswerOnFirstSight(slot, date, isItem), out inRange);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Offered(in SlotAnswer a)
    {
        if (a.entry is not { available: true }) return false;
        return a.offerBy is not { } m || m.available;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Price(in SlotAnswer a, out bool inRange)
    {
        if (a.entry is not { } entry)
        {
            inRange = false;
            return 0;
        }
        // A governing modifier prices the slot while it offers it; the entry's own only while the entry is offered.
        if (a.priceBy is { } p && (a.governed ? p.available : entry.available && (a.offerBy is not { } first || first.available)))
            return Prices.Charged(p, entry.costAmmount, out inRange);
        return BaseCost(entry.costAmmount, out inRange);
    }

    // What Prices.Clamp gives a cost that is already a 32-bit integer: it cannot leave the range.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int BaseCost(int cost, out bool inRange)
    {
        inRange = true;
        return cost < 0 ? 0 : cost;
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
            if (a.governed ? a.offerBy!.available : product.available && (a.offerBy is not { } m || m.available)) into.Add(product);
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
            if (a.governed ? a.offerBy!.available : service.available && (a.offerBy is not { } m || m.available)) result.Add(service);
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
        // its dates as ticks, and the two modifier lists of its own with the objects that hold them.
        public int stamp;
        public int slotVersion, entryVersion;
        // The slot's own list again when the quick check may vouch for the answer, else null (every question takes
        // the full check). Set only for an answer worked out under a stamp taken complete, with its lists and
        // entry all there, and cleared on every answer when the stamp moves on.
        public List<NEconomyModifier>? quickMods;
        // For the quick check: the edit count and the versions of the store-wide lists and of the two lists of its
        // own, added up (see SlotCache.versions).
        public uint versions;
        // until - from: the answer holds for ticks t with 0 <= t - from <= width (ticks cannot overflow that).
        public long from, width;
        public ListContainer? slotList;
        public List<NEconomyModifier>? slotMods;
        public GenericObject? entry;
        public List<NEconomyModifier>? entryMods;
        // The save store's change count at which the variables read were last seen to hold their texts.
        public long saveChanges;
        public int inputCount;

        // What the questions read: the modifier that says whether the slot is offered and the one that prices it.
        // Both are the governing slot or store modifier when there is one (governed); else the entry's first and
        // last applying own modifiers.
        public NEconomyModifier? offerBy, priceBy;
        public bool governed;

        public AnswerSpan inputs;

        public readonly bool OwnListsHold =>
            ReferenceEquals(slotList?.modifiers, slotMods) && slotVersion == ListVersion<NEconomyModifier>.Of(slotMods)
            && ReferenceEquals(entry?.modifiers, entryMods) && entryVersion == ListVersion<NEconomyModifier>.Of(entryMods);
    }

    /// <summary>
    /// The remembered answers of one kind of slot, and what every slot of that kind reads beside its own lists:
    /// the edit count of windows and conditions, the loop and its trading file's entries and ids, the store's slot
    /// ids, per-slot lists and store-wide modifiers. Compared with what they were on each question (the same few
    /// reads for every slot); when one differs the stamp moves on, which voids every answer remembered under the
    /// old one.
    /// </summary>
    sealed class SlotCache
    {
        public SlotAnswer[] answers = [];
        public int stamp;
        int edits;
        GameLoop? loop;
        TradingObject? trading;
        List<ProductObject>? products;
        List<ServiceObject>? services;
        List<int>? entryIds, slotIds;
        MasterList? master;
        List<ListContainer>? lists;
        List<NEconomyModifier>? store;
        int entriesVersion, entryIdsVersion, slotIdsVersion, listsVersion, storeVersion;
        // Every reference above was there when they were taken: only then may the quick check vouch for answers,
        // and it reads through them without a null test.
        public bool complete;

        // The edit count and the versions of the five lists above, added up when the stamp was taken. Every one
        // of them only ever counts up, so while each list is the one remembered the sum is the same only when
        // none of them moved (short of 2^32 edits between two questions, which a single version compared alone
        // would not see either). A quick check thus compares one sum in place of seven counts.
        public uint versions;

        // The quick checks: the store-wide lists compared as the ones remembered, then the answer's dates, its
        // two lists and its save variables, and last all the versions at once as one sum. Only for an answer the
        // quick check may vouch for, which was worked out under a stamp taken complete: the lists and the entry
        // are all there, so they are read without a null test. The reads every slot shares come first and those
        // of the slot's own answer after them, which keeps a question from waiting on its slot's answer early.

        /// <summary>
        /// The remembered answer of a product (<paramref name="isItem"/>) or service slot still holds at
        /// <paramref name="ticks"/>. Always called with a constant kind and inlined, so each call site keeps only
        /// its own kind's reads.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Holds(NStoreObject owner, in SlotAnswer a, long ticks, bool isItem)
        {
            var ids = isItem ? owner.itemIds : owner.servicesIds;
            if (!ReferenceEquals(ids, slotIds)) return false;
            // The holder of the per-slot lists may be another one, as long as it holds the same lists (there
            // were lists when the stamp was taken complete, so a holder gone is a change).
            var m = isItem ? owner.modifiers : owner.servicesModifiers;
            if (m is null) return false;
            var l = m.arrayModifiers;
            if (!ReferenceEquals(l, lists)) return false;
            var s = owner.storeModifier;
            if (!ReferenceEquals(s, store)) return false;
            // A loop without a trading file never vouches quickly (its stamp was not taken complete).
            if (trading is not { } t) return false;
            uint entriesNow;
            if (isItem)
            {
                var e = t.Products;
                if (!ReferenceEquals(e, products)) return false;
                entriesNow = (uint)ListVersion<ProductObject>.Field(e);
            }
            else
            {
                var e = t.Services;
                if (!ReferenceEquals(e, services)) return false;
                entriesNow = (uint)ListVersion<ServiceObject>.Field(e);
            }
            var ei = isItem ? t.indexProducts : t.indexServices;
            if (!ReferenceEquals(ei, entryIds)) return false;
            // HasCurrent first: with a loop known to be there, reading it takes no path that makes one.
            if (!GameLoop.HasCurrent || !ReferenceEquals(GameLoop.Current, loop)) return false;
            var sm = a.quickMods;
            if (sm is null || (ulong)(ticks - a.from) > (ulong)a.width) return false;
            var em = a.entryMods!;
            if (!ReferenceEquals(a.slotList!.modifiers, sm) || !ReferenceEquals(a.entry!.modifiers, em)) return false;
            if (a.inputCount != 0 && SaveController.Changes != a.saveChanges) return false;
            var sum = (uint)ModifierPick.Edits + (uint)ListVersion<int>.Field(ids) + (uint)ListVersion<ListContainer>.Field(l)
                + (uint)ListVersion<NEconomyModifier>.Field(s) + entriesNow + (uint)ListVersion<int>.Field(ei)
                + (uint)ListVersion<NEconomyModifier>.Field(sm) + (uint)ListVersion<NEconomyModifier>.Field(em);
            return sum == a.versions;
        }

        /// <summary>The stamp for what the store reads now: the same one while nothing changed, else a new one.</summary>
        public int Stamp(NStoreObject owner, bool isItem)
        {
            var t = owner.Trading;
            var ids = isItem ? owner.itemIds : owner.servicesIds;
            var m = isItem ? owner.modifiers : owner.servicesModifiers;
            var l = m?.arrayModifiers;
            var s = owner.storeModifier;
            if (edits == ModifierPick.Edits && ReferenceEquals(trading, t) && ReferenceEquals(loop, GameLoop.Current)
                && ReferenceEquals(slotIds, ids) && slotIdsVersion == ListVersion<int>.Of(ids)
                && ReferenceEquals(master, m)
                && ReferenceEquals(lists, l) && listsVersion == ListVersion<ListContainer>.Of(l)
                && ReferenceEquals(store, s) && storeVersion == ListVersion<NEconomyModifier>.Of(s)
                && (t is null || EntriesHold(t, isItem)) && stamp != 0)
                return stamp;
            return Take(t, ids, m, l, s, isItem);
        }

        int Take(TradingObject? t, List<int>? ids, MasterList? m, List<ListContainer>? l, List<NEconomyModifier>? s, bool isItem)
        {
            edits = ModifierPick.Edits;
            loop = GameLoop.Current;
            trading = t;
            slotIds = ids;
            slotIdsVersion = ListVersion<int>.Of(ids);
            master = m;
            lists = l;
            listsVersion = ListVersion<ListContainer>.Of(l);
            store = s;
            storeVersion = ListVersion<NEconomyModifier>.Of(s);
            products = isItem ? t?.Products : null;
            services = isItem ? null : t?.Services;
            entriesVersion = isItem ? ListVersion<ProductObject>.Of(products) : ListVersion<ServiceObject>.Of(services);
            entryIds = t is null ? null : isItem ? t.indexProducts : t.indexServices;
            entryIdsVersion = ListVersion<int>.Of(entryIds);
            complete = t is not null && ids is not null && m is not null && l is not null && s is not null
                && (isItem ? products is not null : services is not null) && entryIds is not null;
            versions = complete ? (uint)edits + (uint)slotIdsVersion + (uint)listsVersion + (uint)storeVersion + (uint)entriesVersion + (uint)entryIdsVersion : 0;
            if (++stamp == 0) stamp = 1;
            // Answers worked out under the old stamp may no longer be vouched for by the quick check.
            foreach (ref var a in answers.AsSpan()) a.quickMods = null;
            return stamp;
        }

        bool EntriesHold(TradingObject t, bool isItem)
        {
            if (isItem)
                return ReferenceEquals(products, t.Products) && entriesVersion == ListVersion<ProductObject>.Of(t.Products)
                    && ReferenceEquals(entryIds, t.indexProducts) && entryIdsVersion == ListVersion<int>.Of(t.indexProducts);
            return ReferenceEquals(services, t.Services) && entriesVersion == ListVersion<ServiceObject>.Of(t.Services)
                && ReferenceEquals(entryIds, t.indexServices) && entryIdsVersion == ListVersion<int>.Of(t.indexServices);
        }
    }

    // Stands for a slot past the end of the per-slot lists, so that the quick check has a list to read there
    // too. It is never handed out and never changes.
    static readonly ListContainer NoSlotList = new();

    [NonSerialized] SlotCache? productCache, serviceCache;
    [NonSerialized] SlotAnswer scratch;

    // The answer remembered for the slot when it still holds, else one worked out now (the slot checked first).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    ref SlotAnswer Answer(int slot, DateTime date, bool isItem)
    {
        ref var a = ref Remembered(slot, date, isItem);
        if (Unsafe.IsNullRef(ref a)) return ref AnswerOnFirstSight(slot, date, isItem);
        return ref a;
    }

    /// <summary>
    /// The answer remembered for the slot when the quick checks vouch for it; else a null reference (the full
    /// check may still find it holds). Every question passes here, so it is a run of reads and compares.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    ref SlotAnswer Remembered(int slot, DateTime date, bool isItem)
    {
        if (isItem)
        {
            if (productCache is { } c && c.answers is var answers && (uint)slot < (uint)answers.Length)
            {
                ref var a = ref answers[slot];
                // An answer the quick check may vouch for was worked out with the slot ids as they are: the slot exists.
                if (c.Holds(this, in a, date.Ticks, isItem: true)) return ref a;
            }
        }
        else if (serviceCache is { } c && c.answers is var answers && (uint)slot < (uint)answers.Length)
        {
            ref var a = ref answers[slot];
            if (c.Holds(this, in a, date.Ticks, isItem: false)) return ref a;
        }
        return ref Unsafe.NullRef<SlotAnswer>();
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
        var cache = isItem ? productCache : serviceCache;
        if (cache is null)
        {
            cache = new();
            if (isItem) productCache = cache;
            else serviceCache = cache;
        }
        if (cache.answers.Length < ids.Count) Array.Resize(ref cache.answers, Math.Max(ids.Count, 4));
        var stamp = cache.Stamp(this, isItem);
        ref var a = ref cache.answers[slot];
        var ticks = date.Ticks;
        if (a.stamp == stamp && (ulong)(ticks - a.from) <= (ulong)a.width && a.OwnListsHold && VariablesHold(ref a)) return ref a;
        Work(ref a, stamp, cache.complete, cache.versions, ids[slot], slot, date, isItem);
        return ref a;
    }

    // A write anywhere in the save store moves its change count; only then are the variables read looked at.
    static bool VariablesHold(ref SlotAnswer a)
    {
        if (a.inputCount == 0) return true;
        var changes = SaveController.Changes;
        if (changes == a.saveChanges) return true;
        if (!a.inputs.InputsUnchanged) return false;
        a.saveChanges = changes;
        return true;
    }

    void Work(ref SlotAnswer a, int stamp, bool complete, uint versions, int id, int slot, DateTime date, bool isItem)
    {
        a = default;
        // Read before the conditions read their variables, so a write in between is not taken as seen.
        a.saveChanges = SaveController.Changes;
        if (Trading is { } trading)
        {
            var position = trading.PositionOf(id, isItem);
            a.entry = position < 0 ? null : isItem ? trading.Products[position] : trading.Services[position];
        }
        a.slotList = SlotList(slot, isItem) ?? NoSlotList;
        a.slotMods = a.slotList.modifiers;
        a.slotVersion = ListVersion<NEconomyModifier>.Of(a.slotMods);
        a.entryMods = a.entry?.modifiers;
        a.entryVersion = ListVersion<NEconomyModifier>.Of(a.entryMods);

        var span = AnswerSpan.Always;
        if ((LastApplying(a.slotMods, date, ref span) ?? LastApplying(storeModifier, date, ref span)) is { } governing)
        {
            a.offerBy = a.priceBy = governing;
            a.governed = true;
        }
        else if (a.entryMods is { } own)
        {
            // The entry's own modifiers count only where nothing governs the slot.
            for (int i = own.Count - 1; i >= 0; i--)
                if (own[i] is { } m && m.Evaluate(date, ref span)) { a.priceBy = m; break; }
            for (int i = 0; i < own.Count; i++)
                if (own[i] is { } m && m.Evaluate(date, ref span)) { a.offerBy = m; break; }
        }
        a.from = span.From.Ticks;
        a.width = span.Until.Ticks - span.From.Ticks;
        a.inputs = span;
        a.inputCount = span.Inputs;
        a.stamp = !span.Volatile && span.From <= span.Until ? stamp : 0;
        // The quick check reads through the lists and the entry, and checks the variables by the change count alone.
        a.quickMods = a.stamp != 0 && complete && a.slotMods is not null && a.entry is not null && a.entryMods is not null ? a.slotMods : null;
        a.versions = versions + (uint)a.slotVersion + (uint)a.entryVersion;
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
