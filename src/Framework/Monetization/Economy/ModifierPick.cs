namespace Quorvik.Inventory;

/// <summary>
/// The span of dates over which the answers of the modifiers asked so far stay the same, as their time windows
/// say; <see cref="Volatile"/> when an answer also rests on save variables, which can change at any moment.
/// </summary>
internal struct AnswerSpan
{
    public DateTime From;
    public DateTime Until;
    public bool Volatile;

    public static AnswerSpan Always => new() { From = DateTime.MinValue, Until = DateTime.MaxValue };

    public void Narrow(DateTime from, DateTime until)
    {
        if (from > From) From = from;
        if (until < Until) Until = until;
    }
}

/// <summary>
/// Which modifier of a list applies, remembered with the span of dates it holds for, so that a store asked about
/// many slots at the same moment does not walk every list again. Only answers that rest on time windows alone
/// are remembered; an edit of any window or condition, or any change to the list, forgets them.
/// </summary>
internal struct ModifierPick
{
    /// <summary>Raised by every edit of a time window or a condition, so remembered picks are not trusted after it.</summary>
    internal static int Edits;

    int index;
    int version;
    int edits;
    List<NEconomyModifier>? list;
    DateTime from;
    DateTime until;
    bool known;

    /// <summary>The position of the last modifier of <paramref name="modifiers"/> that applies at <paramref name="date"/>, or -1.</summary>
    public int Last(List<NEconomyModifier>? modifiers, DateTime date)
    {
        if (modifiers is null) return -1;
        if (Knows(modifiers, date)) return index;
        var span = AnswerSpan.Always;
        var found = -1;
        for (int i = modifiers.Count - 1; i >= 0; i--)
            if (modifiers[i] is { } m && m.Evaluate(date, ref span)) { found = i; break; }
        Remember(modifiers, found, span);
        return found;
    }

    /// <summary>The position of the first modifier of <paramref name="modifiers"/> that applies at <paramref name="date"/>, or -1.</summary>
    public int First(List<NEconomyModifier>? modifiers, DateTime date)
    {
        if (modifiers is null) return -1;
        if (Knows(modifiers, date)) return index;
        var span = AnswerSpan.Always;
        var found = -1;
        for (int i = 0; i < modifiers.Count; i++)
            if (modifiers[i] is { } m && m.Evaluate(date, ref span)) { found = i; break; }
        Remember(modifiers, found, span);
        return found;
    }

    readonly bool Knows(List<NEconomyModifier> modifiers, DateTime date) =>
        known && ReferenceEquals(list, modifiers) && version == ListVersion<NEconomyModifier>.Of(modifiers) && edits == Edits && date >= from && date <= until;

    void Remember(List<NEconomyModifier> modifiers, int found, AnswerSpan span)
    {
        index = found;
        list = modifiers;
        version = ListVersion<NEconomyModifier>.Of(modifiers);
        edits = Edits;
        from = span.From;
        until = span.Until;
        known = !span.Volatile && span.From <= span.Until;
    }
}
